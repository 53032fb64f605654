using System.Numerics;

namespace Throng.Engine.Navigation;

/// <summary>The owner of queued path requests (the crowd): supplies them and takes the answers.</summary>
internal interface INavPathReceiver
{
    /// <summary>False when the owner no longer wants a path (the agent is gone).</summary>
    bool TryBeginRequest(int owner, out NavPathRequest request);

    /// <summary>The request as it stands, leaving it queued.</summary>
    bool TryPeekRequest(int owner, out NavPathRequest request);

    void OnPathFound(int owner, int version, NavPathStatus status, ReadOnlySpan<Vector2> corners);
}
