using Throng.Engine.Navigation;

namespace Throng.Game.World;

/// <summary>What building a town leaves in the scene for the code that populates it.</summary>
public sealed record TownObjects(GameObject MapZone, NavMeshSurface Surface);
