namespace Throng.Engine.Hosting;

/// <summary>
/// Stands up a headless host with the scenes a test or tool needs:
/// <c>new HostBuilder().WithScene("arena", s => ...).Build()</c>, then run frames and assert.
/// The building thread becomes the host's main thread, with its context installed, before any
/// setup or scene code runs.
/// </summary>
public sealed class HostBuilder
{
    private readonly List<SceneDefinition> _scenes = [];
    private readonly List<Action> _setup = [];
    private HostOptions _options = new();
    private string? _startScene;

    public HostBuilder WithSeed(int seed)
    {
        _options = _options with { Seed = seed };
        return this;
    }

    public HostBuilder WithDataPath(string path)
    {
        _options = _options with { DataPath = path };
        return this;
    }

    /// <summary>Adds a scene to the build; the first one added is loaded when the host is built.</summary>
    public HostBuilder WithScene(string name, Action<Scene> build, int? buildIndex = null)
    {
        _scenes.Add(new SceneDefinition(buildIndex ?? _scenes.Count, name, build));
        _startScene ??= name;
        return this;
    }

    public HostBuilder StartIn(string sceneName)
    {
        _startScene = sceneName;
        return this;
    }

    /// <summary>Runs after the statics are reset and before the first scene is built.</summary>
    public HostBuilder Configure(Action setup)
    {
        _setup.Add(setup);
        return this;
    }

    public EngineHost Build()
    {
        var host = new EngineHost(_options);
        foreach (var scene in _scenes)
        {
            SceneManager.Register(scene);
        }

        foreach (var setup in _setup)
        {
            setup();
        }

        if (_startScene != null)
        {
            SceneManager.LoadSceneImmediate(_startScene);
        }

        return host;
    }
}
