using static Throng.Desktop.Tests.FrontEndRoadScreens;

namespace Throng.Desktop.Tests;

/// <summary>
/// A click whose press and release come within one frame, as a touchpad's tap or xdotool's click
/// sends them, acts like a slow one.
/// </summary>
public sealed class InstantClickTests
{
    [UiInputFact]
    public void ATapOnTheMenusSettingsButtonOpensTheSettingsEveryTime()
    {
        using var road = new FrontEndRoad("en");
        road.WaitFor(ConsentAsked);
        road.Click(500, 486);
        road.WaitFor(OfferShown);
        road.Click(780, 466);
        var menu = Picture.Load(road.Shot("menu"));

        for (var tap = 1; tap <= 3; tap++)
        {
            road.Tap(1060, 390);
            var settings = Picture.Load(road.Shot($"settings-{tap}"));
            Assert.True(menu.DifferingShare(settings) > 0.3, $"tap {tap} of 3 did not open the settings");

            road.Key("Escape");
            var closed = Picture.Load(road.Shot($"closed-{tap}"));
            Assert.True(menu.DifferingShare(closed) < 0.05, $"the settings did not close after tap {tap}");
        }
    }
}
