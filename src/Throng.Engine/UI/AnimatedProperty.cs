
namespace Throng.Engine.UI;

/// <summary>What a clip's curve drives on the element its path names.</summary>
public enum AnimatedProperty
{
    AnchoredPositionX = 0,
    AnchoredPositionY = 1,
    SizeDeltaX = 2,
    SizeDeltaY = 3,

    /// <summary>Degrees, counter-clockwise, about the pivot.</summary>
    LocalRotation = 4,
    LocalScaleX = 5,
    LocalScaleY = 6,

    /// <summary>The element's <see cref="CanvasGroup"/> alpha.</summary>
    GroupAlpha = 7,

    /// <summary>The alpha of the element's <see cref="Graphic"/> colour.</summary>
    ColorAlpha = 8,
}
