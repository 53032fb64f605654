namespace Throng.Engine.Scenes;

/// <summary>
/// Stands in for a component that content names but no type answers to any more (a script
/// since renamed or removed), so the object still loads and its other components still work.
/// It does nothing at run time.
/// </summary>
public sealed class MissingComponent : Component
{
    /// <summary>The name content gave, kept for the warnings.</summary>
    public string ScriptName { get; set; } = string.Empty;
}
