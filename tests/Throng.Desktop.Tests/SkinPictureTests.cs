/*
 * Renders the pictures of the skins in the shipped skins.json in a real window and checks that
 * each skin yields an icon and a preview of the set sizes. The previews are copied out of the
 * graphics card while the window is open, then compared after it has closed. Both loops walk the
 * pack in the same order, so a preview's index is also its skin's index.
 */
using Raylib_cs;
using Throng.Engine.Desktop;
using Throng.Engine.Hosting;
using Throng.Game.Launch;
using Throng.Game.World;

namespace Throng.Desktop.Tests;

[Collection(InThisProcess.Name)]
public sealed class SkinPictureTests
{
    [WindowFact]
    public void EverySkinGetsAPreviewAndAnIconAndNoTwoSkinsLookAlike()
    {
        var pack = SkinsContent.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "skins.json")));
        var previews = new List<Picture>();
        using (var backend = new DesktopBackend(new DesktopOptions()))
        using (new EngineHost(new HostOptions(), backend))
        {
            foreach (var skin in pack.Skins)
            {
                backend.RenderSkinPictures(skin.Prefab!, skin.Preview, skin.MiniIcon, TeamsContent.Pack[0].PlayerColor);
            }

            // Two pictures per skin, an icon and a preview, and no others.
            Assert.Equal(pack.Skins.Length * 2, backend.SkinPictures.Count);
            foreach (var skin in pack.Skins)
            {
                Assert.True(backend.SkinPictures.TryGet(skin.MiniIcon!, out var icon), $"no icon for {skin.Name}");
                Assert.Equal((SkinPictureSizes.IconSize, SkinPictureSizes.IconSize), (icon.Width, icon.Height));
                Assert.True(backend.SkinPictures.TryGet(skin.Preview!, out var preview), $"no preview for {skin.Name}");
                Assert.Equal((SkinPictureSizes.PreviewWidth, SkinPictureSizes.PreviewHeight), (preview.Width, preview.Height));
                // The texture needs the open window, so its pixels are fetched here; the Picture
                // is built before the fetched image is freed.
                var image = Raylib.LoadImageFromTexture(preview);
                previews.Add(Picture.FromImage(image));
                Raylib.UnloadImage(image);
            }
        }

        StaticState.ResetAll();

        // The leader fills a fair part of its preview, over a plain background.
        Assert.All(previews, p => Assert.InRange(p.MostCommonShare(), 0.5, 0.95));
        for (var i = 0; i < previews.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no preview with itself: four skins
            // would give six comparisons.
            for (var j = i + 1; j < previews.Count; j++)
            {
                var differing = previews[i].DifferingShare(previews[j]);
                Assert.True(differing > 0.02, $"{pack.Skins[i].Name} and {pack.Skins[j].Name} differ in only {differing:P1} of their previews");
            }
        }
    }
}
