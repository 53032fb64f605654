namespace Throng.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: corners keep their size, edges and middle stretch (panels, buttons).</summary>
    Sliced = 1,

    /// <summary>Only <see cref="Image.fillAmount"/> of the rectangle is drawn (bars, timers).</summary>
    Filled = 2,
}
