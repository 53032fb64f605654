/*
 * The numeric order matters: layout takes column and row from it.
 */
namespace Throng.Engine.UI;

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
