namespace Throng.Game.Scenes;

/// <summary>
/// Sends a run straight to a named scene once the start-up scene has built the module registry,
/// skipping the start-up scene's own later work (a developer option).
/// </summary>
public sealed class StartupRedirect : Behaviour
{
    public string? SceneName { get; set; }

    protected override void Start()
    {
        if (SceneName != null && SceneManager.LoadSceneAsync(SceneName) == null)
        {
            Log.Error($"StartupRedirect::Start() no scene named \"{SceneName}\"");
        }
    }
}
