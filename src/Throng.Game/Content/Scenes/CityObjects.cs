using Throng.Engine;
using Throng.Engine.Navigation;

namespace Throng.Game.Content.Scenes;

/// <summary>What building a city leaves in the scene for the code that populates it.</summary>
public sealed record CityObjects(GameObject MapZone, NavMeshSurface Surface);
