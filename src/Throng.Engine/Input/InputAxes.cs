namespace Throng.Engine.Input;

/// <summary>The axis names of the two sticks every input device feeds: one moves, one aims and fires.</summary>
public static class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string FireX = "FireX";
    public const string FireY = "FireY";
}
