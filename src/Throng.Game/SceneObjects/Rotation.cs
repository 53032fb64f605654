using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Game.SceneObjects;

/// <summary>World rotation of an entity that stands for a scene object.</summary>
public struct Rotation : IValueComponent
{
    public Quaternion Value;
}
