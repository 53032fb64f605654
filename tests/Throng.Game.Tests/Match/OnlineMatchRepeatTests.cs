using System.Text.Json.Nodes;
using Throng.Game.Launch;
using Throng.Game.Online;
using Throng.Game.Tests.Online;

namespace Throng.Game.Tests.Match;

/// <summary>
/// A seeded match with the online services on plays the same however long the embedded server
/// takes to come up: the remote values land on a different frame, the match must not care.
/// </summary>
public sealed class OnlineMatchRepeatTests : CleanStateTest
{
    [Fact]
    public async Task ASeededMatchRepeatsExactlyWhateverFrameTheServerAnswersOn()
    {
        var prompt = await PlayMatch("prompt", TimeSpan.Zero);
        var slow = await PlayMatch("slow", TimeSpan.FromMilliseconds(400));

        // The values did come from the server both times, so the slow run did wait for them.
        Assert.Equal("fetched", prompt["remoteConfig"]!["TimeMatch"]!["source"]!.GetValue<string>());
        Assert.Equal(prompt["remoteConfig"]!.ToJsonString(), slow["remoteConfig"]!.ToJsonString());
        Assert.Equal(prompt["match"]!.ToJsonString(), slow["match"]!.ToJsonString());
        Assert.Equal(prompt["units"]!.ToJsonString(), slow["units"]!.ToJsonString());
    }

    private async Task<JsonObject> PlayMatch(string folder, TimeSpan serverDelay)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var host = new SlowServerHost(serverDelay);
        var options = new LaunchOptions { Seed = 7, BotsOnly = true, MatchSeconds = 4, Report = true, DataDir = Folder.File(folder), ServerHost = host };

        var code = GameLauncher.Run(options, output, errors);
        await EmbeddedServer.StopCurrent();

        Assert.True(code == 0, errors.ToString());
        return JsonNode.Parse(output.ToString())!.AsObject();
    }

    /// <summary>The real server, answering only after a wait of wall time: many headless frames.</summary>
    private sealed class SlowServerHost(TimeSpan delay) : IGameServerHost
    {
        private readonly LiveServerHost _live = new();

        public async Task<string> StartAsync(string dataFolder, CancellationToken cancellationToken)
        {
            await Task.Delay(delay, cancellationToken);
            return await _live.StartAsync(dataFolder, cancellationToken);
        }

        public Task StopAsync() => _live.StopAsync();
    }
}
