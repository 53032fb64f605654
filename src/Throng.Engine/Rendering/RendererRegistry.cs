namespace Throng.Engine.Rendering;

/// <summary>
/// Everything enabled that the backend draws, kept up to date by the components' OnEnable and
/// OnDisable. The backend iterates the spans; it must not enable or disable components while
/// it does.
/// </summary>
public static class RendererRegistry
{
    /// <summary>Visibility runs in the draw stage ahead of the backend, after every camera has moved.</summary>
    public const int VisibilityOrder = -1000;

    private static readonly RenderList<Renderer> _renderers = new();
    private static readonly RenderList<ParticleBurst> _particles = new();
    private static readonly RenderList<TrailRenderer> _trails = new();
    private static readonly RenderList<LineRenderer> _lines = new();
    private static readonly RenderList<Light> _lights = new();
    private static readonly Action _visibilityPass = UpdateVisibility;
    private static bool _passRegistered;
    private static Frustum _lastView;
    private static bool _hasLastView;

    static RendererRegistry() => StaticState.RegisterReset(Reset);

    public static ReadOnlySpan<Renderer> renderers => _renderers.Span;

    public static ReadOnlySpan<ParticleBurst> particleBursts => _particles.Span;

    public static ReadOnlySpan<TrailRenderer> trails => _trails.Span;

    public static ReadOnlySpan<LineRenderer> lines => _lines.Span;

    public static ReadOnlySpan<Light> lights => _lights.Span;

    /// <summary>
    /// True when nothing draws: then the pass keeps only the main camera's view, and a renderer
    /// answers <see cref="Renderer.isVisible"/> when asked, against that view.
    /// </summary>
    // PERF: headless nothing but the odd joining unit ever asks, so answering on asking (one box
    // test per question) beats the full pass every frame (VisibilityBenchmarks).
    public static bool answersOnAsking => Application.isHeadless;

    /// <summary>
    /// Sets every renderer's <see cref="Renderer.isVisible"/> from the main camera's frustum; when
    /// nothing draws, keeps the frustum for the renderers to answer from.
    /// </summary>
    public static void UpdateVisibility()
    {
        var camera = Camera.main;
        if (answersOnAsking)
        {
            _hasLastView = camera != null;
            _lastView = camera != null ? camera.GetFrustum() : default;
            return;
        }

        var span = _renderers.Span;
        if (camera == null)
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i].isVisible = false;
            }

            return;
        }

        var frustum = camera.GetFrustum();
        for (var i = 0; i < span.Length; i++)
        {
            var renderer = span[i];
            renderer.isVisible = frustum.Intersects(renderer.bounds);
        }
    }

    public static void Reset()
    {
        _renderers.Clear();
        _particles.Clear();
        _trails.Clear();
        _lines.Clear();
        _lights.Clear();

        // The player loop forgets its callbacks on reset too; register again on next use.
        _passRegistered = false;
        _hasLastView = false;
    }

    internal static bool IsInLastView(in Bounds box) => _hasLastView && _lastView.Intersects(box);

    internal static void Add(Renderer renderer)
    {
        EnsureVisibilityPass();
        _renderers.Add(renderer);
    }

    internal static void Remove(Renderer renderer) => _renderers.Remove(renderer);

    internal static void Add(ParticleBurst burst) => _particles.Add(burst);

    internal static void Remove(ParticleBurst burst) => _particles.Remove(burst);

    internal static void Add(TrailRenderer trail) => _trails.Add(trail);

    internal static void Remove(TrailRenderer trail) => _trails.Remove(trail);

    internal static void Add(LineRenderer line) => _lines.Add(line);

    internal static void Remove(LineRenderer line) => _lines.Remove(line);

    internal static void Add(Light light) => _lights.Add(light);

    internal static void Remove(Light light) => _lights.Remove(light);

    private static void EnsureVisibilityPass()
    {
        if (_passRegistered)
        {
            return;
        }

        PlayerLoop.Register(FrameStage.Draw, _visibilityPass, VisibilityOrder);
        _passRegistered = true;
    }
}
