namespace Throng.Game.Tasks;

public sealed partial class TaskManager
{
    /// <summary>The phase of a pass.</summary>
    public enum TypeUpdate
    {
        OnUpdate = 0,
        OnEndFrame = 1,
        OnFixedUpdate = 2,
    }
}
