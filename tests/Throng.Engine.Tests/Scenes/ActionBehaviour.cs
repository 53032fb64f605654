namespace Throng.Engine.Tests.Scenes;

/// <summary>A behaviour whose update is whatever the test needs it to be.</summary>
internal sealed class ActionBehaviour : Behaviour
{
    public Action? OnUpdate { get; set; }

    protected internal override void Update() => OnUpdate?.Invoke();
}
