/*
 * Lets lifecycle tests assert order across objects by appending every recorder's callbacks to one
 * static list. Start and the per-frame callbacks also carry the frame number, which tells one
 * frame's entries from the next.
 */
namespace Throng.Engine.Tests.Scenes;

/// <summary>A behaviour that writes every callback it receives, labelled with its object's name.</summary>
internal class LifecycleRecorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders, so a test class must assign its own list before any recorder wakes.
    /// </summary>
    public static List<string> Journal { get; set; } = [];

    /// <summary>
    /// Read at each callback, so an object must be named before Awake runs.
    /// </summary>
    private string Label => gameObject.name;

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}.Start@{Time.frameCount}");

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate@{Time.frameCount}");

    protected internal override void Update() => Journal.Add($"{Label}.Update@{Time.frameCount}");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate@{Time.frameCount}");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
