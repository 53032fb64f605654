using System.Numerics;
using System.Runtime.InteropServices;
using Throng.Engine.Rendering;

namespace Throng.Engine.Desktop;

/// <summary>
/// Which stride a figure shows: from its vertex animation's clock when it plays one, else from
/// how far its transform moved since the last frame. Standing figures stand straight.
/// PERF: one dictionary entry per figure, found once a frame; stale entries are swept now and then.
/// </summary>
internal sealed class FigureMotion
{
    private const float StrideLength = 0.9f;
    private const float MovingSpeed = 0.2f;
    private const float TeleportDistance = 3f;
    private const int SweepInterval = 120;

    private readonly Dictionary<Renderer, State> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _stale = new(256);
    private int _frame;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepInterval == 0)
        {
            Sweep();
        }
    }

    /// <summary>The stride index (0..StrideCount-1) and a small hop for <paramref name="renderer"/> this frame.</summary>
    public (int Stride, float Hop) Pose(Renderer renderer, Vector3 position, float deltaTime)
    {
        // A still picture (a skin's preview) has no motion to track.
        if (deltaTime <= 0f)
        {
            return (FigureMeshes.NeutralStride, 0f);
        }

        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_states, renderer, out var existed);
        if (!existed)
        {
            state.Animation = renderer.GetComponent<VertexAnimation>();
            state.Last = position;
        }

        state.SeenFrame = _frame;
        var moving = Advance(ref state, position, deltaTime);
        state.Last = position;
        if (!moving)
        {
            return (FigureMeshes.NeutralStride, 0f);
        }

        var swing = MathF.Sin(state.Phase);
        var stride = (int)MathF.Round((swing + 1f) * 0.5f * (FigureMeshes.StrideCount - 1));
        return (stride, MathF.Abs(MathF.Cos(state.Phase)) * 0.06f);
    }

    private static bool Advance(ref State state, Vector3 position, float deltaTime)
    {
        var animation = state.Animation;
        if (animation != null && animation.currentClip != null)
        {
            // A clip is one full stride cycle; a stopped clip or a still one stands.
            state.Phase = animation.normalizedTime * MathF.Tau;
            return animation.isPlaying && !animation.currentClip.still;
        }

        var step = Vector3.Distance(new Vector3(position.X, 0f, position.Z), new Vector3(state.Last.X, 0f, state.Last.Z));
        if (step > TeleportDistance || deltaTime <= 0f || step / deltaTime < MovingSpeed)
        {
            return false;
        }

        state.Phase = (state.Phase + (step / StrideLength * MathF.Tau)) % MathF.Tau;
        return true;
    }

    private void Sweep()
    {
        _stale.Clear();
        foreach (var (renderer, state) in _states)
        {
            if (_frame - state.SeenFrame > SweepInterval || renderer.IsDestroyed)
            {
                _stale.Add(renderer);
            }
        }

        foreach (var renderer in _stale)
        {
            _states.Remove(renderer);
        }
    }

    private struct State
    {
        public VertexAnimation? Animation;
        public Vector3 Last;
        public float Phase;
        public int SeenFrame;
    }
}
