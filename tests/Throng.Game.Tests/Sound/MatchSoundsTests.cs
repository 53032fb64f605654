/*
 * Plays a seeded match between bots through the launcher and reads the sound section of its JSON
 * report.
 */
using System.Text.Json.Nodes;
using Throng.Game.Launch;
using Throng.Game.Sound;

namespace Throng.Game.Tests.Sound;

public sealed class MatchSoundsTests : CleanStateTest
{
    [Fact]
    public void AMatchPlaysBattleMusicAndTheMainPlayersJoinsAndShots()
    {
        var output = new StringWriter();
        // 900 frames are about fifteen seconds at 60 a second, and the fixed seed keeps the bots'
        // choices repeatable.
        var options = new LaunchOptions { Frames = 900, Seed = 7, DataDir = Folder.Path, BotsOnly = true, Report = true, ServicesUnavailable = true };

        Assert.Equal(0, GameLauncher.Run(options, output, new StringWriter()));

        // The whole output is parsed, so the report must be the only text written there.
        var sound = JsonNode.Parse(output.ToString())!["sound"]!;
        Assert.Equal("silent", sound["device"]!.GetValue<string>());
        Assert.Equal(SoundLibrary.BattleMusic, sound["music"]!.GetValue<string>());
        // A missing effect gives null, which is not above zero, so the assert fails and prints the
        // section.
        Assert.True(sound["effects"]![SoundLibrary.Join]?.GetValue<int>() > 0, sound.ToJsonString());
        Assert.True(sound["effects"]![SoundLibrary.Shot]?.GetValue<int>() > 0, sound.ToJsonString());
    }
}
