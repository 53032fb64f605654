using Throng.Engine.Jobs;

namespace Throng.Game.Core;

/// <summary>
/// Whatever steers a leader, driven in two passes around one shared job handle so that every
/// logic's jobs of a frame run together.
/// </summary>
public interface IInputLogic : IDisposable
{
    /// <summary>
    /// First pass. Jobs scheduled here must depend on the incoming handle, and the handle must be
    /// replaced by one covering everything scheduled; a logic that schedules nothing leaves it
    /// alone. Results are not ready here.
    /// </summary>
    void Update(ref JobHandle handle);

    /// <summary>Second pass, once every job of the first pass has completed: read results, act.</summary>
    void LateUpdate();

    /// <summary>The leader this logic steers, fixed when the logic is made.</summary>
    IPlayerController GetController();
}
