/*
 * Chosen by ComponentTypeRegistry.Describe; Value alone takes its size from the type.
 */
namespace Throng.Engine.Entities;

internal enum ComponentKind
{
    Value,
    Tag,
    Shared,
    Managed,
}
