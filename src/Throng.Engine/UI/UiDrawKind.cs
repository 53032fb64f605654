namespace Throng.Engine.UI;

public enum UiDrawKind
{
    Image = 0,
    Text = 1,

    /// <summary>A full-canvas rectangle a modal window lays over everything drawn before it.</summary>
    Dim = 2,
}
