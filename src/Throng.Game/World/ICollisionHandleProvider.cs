namespace Throng.Game.World;

/// <summary>The recruitment system as the unit update system sees it: a job chain to wait for.</summary>
public interface ICollisionHandleProvider
{
    /// <summary>Waits until the last scheduled recruitment chain has finished, and forgets it.</summary>
    void WaitCollisionHandle();
}
