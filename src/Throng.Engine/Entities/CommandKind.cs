/*
 * Selects which change CommandBuffer.Apply makes when a recorded command plays back.
 */
namespace Throng.Engine.Entities;

internal enum CommandKind
{
    DestroyEntity,
    AddComponent,
    SetComponent,
    RemoveComponent,
    SetSharedComponent,
}
