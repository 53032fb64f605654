using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Game.World;

/// <summary>One coloured piece of a skin's look: a mesh of <see cref="Size"/> placed <see cref="At"/> on the body.</summary>
public sealed record SkinLookPart(string Name, MeshDescription Mesh, Vector3 At, Vector3 Size, Color Color);
