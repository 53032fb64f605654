/*
 * Tells apart three kinds of outline: boundary, obstacle and region.
 */
namespace Throng.Engine.Navigation;

internal enum NavOutlineKind
{
    Boundary,
    Obstacle,
    Region,
}
