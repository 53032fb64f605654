using System.Numerics;
using Throng.Engine.Entities;

namespace Throng.Game.SceneObjects;

/// <summary>World position of an entity that stands for a scene object.</summary>
public struct Translation : IValueComponent
{
    public Vector3 Value;
}
