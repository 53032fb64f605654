/*
 * Keeps each agent's destination and the path it walks, in arrays indexed by agent id.
 * SetDestination, or a flag in _needsRepath, bumps the agent's path version and puts its id in the
 * path queue. The queue calls back through INavPathReceiver to read the request and to deliver the
 * corners, which are stored only while the version still matches. Step hands the corner arrays to
 * the steering job by pointer and calls RequestRepaths once the steering is finished.
 */
using System.Numerics;

namespace Throng.Engine.Navigation;

public sealed partial class NavCrowd : INavPathReceiver
{
    /// <summary>Corners kept per agent; a longer path is walked in pieces, re-planned at the last kept corner.</summary>
    public const int MaxCorners = 16;

    /// <summary>
    /// Passed to the queue as its corner limit; being above MaxCorners, it lets OnPathFound see
    /// that a path was longer than what is kept.
    /// </summary>
    private const int SearchCornerLimit = 256;

    /// <summary>
    /// One flat array with MaxCorners slots per agent: agent 3 owns slots 48 to 63.
    /// </summary>
    private Vector2[] _corners = [];
    private int[] _cornerCount = [];
    private int[] _cornerIndex = [];
    private bool[] _truncated = [];
    private bool[] _needsRepath = [];
    private Vector2[] _destination = [];
    private int[] _destinationPolygon = [];
    private bool[] _hasDestination = [];
    private bool[] _pathPending = [];
    /// <summary>
    /// True while the id sits in the queue, so an agent has at most one entry there.
    /// </summary>
    private bool[] _queued = [];
    private int[] _pathVersion = [];
    private NavPathStatus[] _pathStatus = [];

    /// <summary>
    /// Asks for a path to the mesh point nearest to destination (within <see cref="SampleExtents"/>).
    /// The agent keeps walking its old path until the new one arrives. False when no mesh is near.
    /// </summary>
    public bool SetDestination(int id, Vector3 destination)
    {
        Check(id);
        // A miss returns before anything is written, so the old destination and path stay in
        // force.
        var hit = _mesh.FindNearestPoint(destination, SampleExtents, _mesh.AgentTypeId, _settings[id].AreaMask);
        if (!hit.Hit)
        {
            return false;
        }

        _destination[id] = NavGeometry.ToMap(hit.Position);
        _destinationPolygon[id] = hit.Polygon;
        _hasDestination[id] = true;
        RequestPath(id);
        return true;
    }

    /// <summary>The snapped destination; after a partial path, the end of that path.</summary>
    public Vector3 GetDestination(int id)
    {
        Check(id);
        return _hasDestination[id] ? NavGeometry.ToWorld(_destination[id]) : GetPosition(id);
    }

    public bool IsPathPending(int id)
    {
        Check(id);
        return _pathPending[id];
    }

    public bool HasPath(int id)
    {
        Check(id);
        return _cornerCount[id] > 0;
    }

    public NavPathStatus GetPathStatus(int id)
    {
        Check(id);
        return _pathStatus[id];
    }

    /// <summary>Along the path to its end; infinity while the first path is still pending.</summary>
    public float GetRemainingDistance(int id)
    {
        Check(id);
        var count = _cornerCount[id];
        if (count == 0)
        {
            return _pathPending[id] ? float.PositiveInfinity : 0f;
        }

        var corners = _corners.AsSpan(id * MaxCorners, count);
        var index = _cornerIndex[id];
        // The straight leg to the current corner, then the legs between later ones: from (0,0)
        // with (3,0) and (3,4) left, 3 + 4 = 7. A truncated path is measured only to its last kept
        // corner.
        var distance = Vector2.Distance(_position[id], corners[index]);
        for (var i = index + 1; i < count; i++)
        {
            distance += Vector2.Distance(corners[i - 1], corners[i]);
        }

        return distance;
    }

    /// <summary>How the path requests so far were answered (straight, through a kept corridor, searched).</summary>
    internal NavPathServingCounts PathServing => _queue.Served;

    /// <summary>The kept corners of the agent's path, the one it walks toward first included.</summary>
    internal ReadOnlySpan<Vector2> GetCorners(int id)
    {
        Check(id);
        return _corners.AsSpan(id * MaxCorners, _cornerCount[id]);
    }

    public void ResetPath(int id)
    {
        Check(id);
        ForgetPath(id);
    }

    bool INavPathReceiver.TryBeginRequest(int owner, out NavPathRequest request)
    {
        // Cleared even when the request is then refused; otherwise an agent that lost its
        // destination while queued could never be enqueued again.
        _queued[owner] = false;
        return ((INavPathReceiver)this).TryPeekRequest(owner, out request);
    }

    bool INavPathReceiver.TryPeekRequest(int owner, out NavPathRequest request)
    {
        request = default;
        if (!IsAgent(owner) || !_hasDestination[owner])
        {
            return false;
        }

        request = new NavPathRequest(_position[owner], _polygon[owner], _destination[owner], _destinationPolygon[owner], _settings[owner].AreaMask, _pathVersion[owner]);
        return true;
    }

    void INavPathReceiver.OnPathFound(int owner, int version, NavPathStatus status, ReadOnlySpan<Vector2> corners)
    {
        // An answer to a superseded request, or for a removed agent, is dropped here.
        if (!IsAgent(owner) || version != _pathVersion[owner])
        {
            return;
        }

        var kept = Math.Min(corners.Length, MaxCorners);
        corners[..kept].CopyTo(_corners.AsSpan(owner * MaxCorners, MaxCorners));
        _cornerCount[owner] = kept;
        // With two or more corners the walk starts toward the second; index 0 serves a single
        // corner or none.
        _cornerIndex[owner] = kept > 1 ? 1 : 0;
        _truncated[owner] = corners.Length > MaxCorners;
        _pathStatus[owner] = status;
        _pathPending[owner] = false;
        // A truncated path keeps its destination, because its last kept corner is not where the
        // path ends and the re-plan still needs the goal.
        if (status == NavPathStatus.Partial && kept > 0 && !_truncated[owner])
        {
            _destination[owner] = corners[kept - 1];
        }
    }

    private void RequestPath(int id)
    {
        // Outdates any answer still under way. An id already queued needs no second entry, since
        // the destination is read when the request is taken up.
        _pathVersion[id]++;
        _pathPending[id] = true;
        if (!_queued[id])
        {
            _queued[id] = true;
            _queue.Enqueue(id);
        }
    }

    private void RequestRepaths()
    {
        for (var i = 0; i < _count; i++)
        {
            if (_needsRepath[i])
            {
                // Cleared for inactive slots too, so a stale flag cannot reach the slot's next
                // agent.
                _needsRepath[i] = false;
                if (_active[i] && _hasDestination[i])
                {
                    RequestPath(i);
                }
            }
        }
    }

    private void ForgetPath(int id)
    {
        // The bump keeps a late answer from reaching a reset agent or a new one reusing the id.
        // _queued stays untouched, as the id may still be in the queue.
        _pathVersion[id]++;
        _cornerCount[id] = 0;
        _cornerIndex[id] = 0;
        _truncated[id] = false;
        _needsRepath[id] = false;
        _hasDestination[id] = false;
        _pathPending[id] = false;
        _pathStatus[id] = NavPathStatus.Invalid;
    }

    private void ResizePaths(int capacity)
    {
        NavPinnedArray.Resize(ref _corners, capacity * MaxCorners);
        NavPinnedArray.Resize(ref _cornerCount, capacity);
        NavPinnedArray.Resize(ref _cornerIndex, capacity);
        NavPinnedArray.Resize(ref _truncated, capacity);
        NavPinnedArray.Resize(ref _needsRepath, capacity);
        NavPinnedArray.Resize(ref _destination, capacity);
        NavPinnedArray.Resize(ref _destinationPolygon, capacity);
        NavPinnedArray.Resize(ref _hasDestination, capacity);
        NavPinnedArray.Resize(ref _pathPending, capacity);
        NavPinnedArray.Resize(ref _queued, capacity);
        NavPinnedArray.Resize(ref _pathVersion, capacity);
        NavPinnedArray.Resize(ref _pathStatus, capacity);
        _queue.EnsureCapacity(capacity);
    }
}
