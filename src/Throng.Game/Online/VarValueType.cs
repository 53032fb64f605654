/*
 * Tags a value's type; a tag left at default means String.
 */
namespace Throng.Game.Online;

public enum VarValueType
{
    String = 0,
    Int = 1,
    Double = 2,
    Bool = 3,
}
