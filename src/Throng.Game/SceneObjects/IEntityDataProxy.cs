using Throng.Engine.Entities;

namespace Throng.Game.SceneObjects;

/// <summary>
/// An authoring component that stands for one entity component: conversion puts its
/// <see cref="DataType"/> into the entity's layout instead of the proxy itself, then lets the
/// proxy write its value.
/// </summary>
public interface IEntityDataProxy
{
    ComponentType DataType { get; }

    void WriteTo(Entity entity, EntityManager manager);
}
