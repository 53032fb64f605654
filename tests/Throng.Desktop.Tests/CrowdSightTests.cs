using Raylib_cs;
using Throng.Game.World;

namespace Throng.Desktop.Tests;

/// <summary>How a picture's team-coloured cells are grouped into crowds, on a painted picture with no window.</summary>
[Collection(InThisProcess.Name)]
public sealed class CrowdSightTests
{
    [Fact]
    public void Touching_cells_of_a_colour_make_one_group_and_the_interface_hides_what_it_covers()
    {
        var colour = TeamsContent.Pack[0].UnitColor;
        var team = new Raylib_cs.Color((byte)(colour.r * 255f), (byte)(colour.g * 255f), (byte)(colour.b * 255f), (byte)255);
        var image = Raylib.GenImageColor(320, 160, new Raylib_cs.Color(90, 90, 100, 255));
        try
        {
            // Three cells in a row and a fourth touching only by a corner: one crowd.
            Raylib.ImageDrawRectangle(ref image, 16, 16, 48, 16, team);
            Raylib.ImageDrawRectangle(ref image, 64, 32, 16, 16, team);
            // One cell on its own, well apart.
            Raylib.ImageDrawRectangle(ref image, 160, 96, 16, 16, team);
            // Two cells under the interface.
            Raylib.ImageDrawRectangle(ref image, 256, 16, 32, 16, team);
            var picture = Picture.FromImage(image);

            var sight = new CrowdSight(picture, [(250, 0, 70, 40)]);

            var sizes = sight.Clusters(0).Select(cluster => cluster.Count).Order().ToArray();
            Assert.Equal([1, 4], sizes);
            Assert.Empty(sight.Clusters(1));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
