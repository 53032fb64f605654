namespace Throng.Game.Launch;

/// <summary>
/// Sizes of a skin's menu pictures as the game records them, rendered or placeholder alike; the
/// window renders them at these sizes (a window test holds the two together).
/// </summary>
public static class SkinPictureSizes
{
    public const int PreviewWidth = 256;
    public const int PreviewHeight = 384;
    public const int IconSize = 96;
}
