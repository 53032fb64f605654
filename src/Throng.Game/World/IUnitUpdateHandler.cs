using System.Numerics;

namespace Throng.Game.World;

/// <summary>
/// What the unit update system drives on every crowd unit, once per frame, in this order. A
/// unit attaches itself to its entity under this type (see <see cref="UnitUpdateSystem.AttachUnit"/>).
/// </summary>
public interface IUnitUpdateHandler
{
    /// <summary>The team tag the unit's entity carries this frame; this is how recruitment reaches the unit.</summary>
    void OnUpdateTeam(byte tag);

    /// <summary>
    /// <paramref name="position"/> is the unit's world position this frame: what the transform
    /// copy took into its entity just before, so the unit need not read its transform again.
    /// </summary>
    void OnUpdate(float time, Vector3 position);
}
