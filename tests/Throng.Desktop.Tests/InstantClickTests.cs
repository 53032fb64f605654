namespace Throng.Desktop.Tests;

/// <summary>
/// A click whose press and release come within one frame, as a touchpad tap or xdotool's click
/// sends it, acts like a slow one.
/// </summary>
public sealed class InstantClickTests
{
    [UiInputFact]
    public void ATapOnTheMenusSettingsButtonOpensTheSettingsEveryTime()
    {
        using var road = new FrontEndRoad("en");
        road.WaitFor("LoadingController::Start() waiting for the consent answer");
        road.Click(500, 486);
        road.WaitFor("FacebookOffer::Start() the offer is shown", settleSeconds: 0.5);
        road.Click(780, 466);
        road.Send("mousemove --window {window} 1060 390", "sleep 0.5");
        var menu = Picture.Load(road.Shot("menu"));

        for (var tap = 1; tap <= 3; tap++)
        {
            road.Send("click 1", "sleep 0.8");
            var settings = Picture.Load(road.Shot($"settings-{tap}"));
            Assert.True(menu.DifferingShare(settings) > 0.3, $"tap {tap} of 3 did not open the settings");

            road.Key("Escape");
            road.Send("sleep 0.8");
            var closed = Picture.Load(road.Shot($"closed-{tap}"));
            Assert.True(menu.DifferingShare(closed) < 0.05, $"the settings did not close after tap {tap}");
        }
    }
}
