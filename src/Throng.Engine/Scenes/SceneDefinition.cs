namespace Throng.Engine.Scenes;

/// <summary>A scene of the build: its index, its name and the code that fills it.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
