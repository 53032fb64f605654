/*
 * Shows the results screen against a live server started for the test and compares the posts it
 * recorded with the expected ones. The constructor starts the server and points ServiceSettings at
 * it before a screen exists, and Dispose stops it ahead of the base class's own cleanup.
 */
using Throng.Engine.Platform;
using Throng.Game.Core;
using Throng.Game.Match;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Tests.Online;
using static Throng.Game.Online.ServerRequest;

namespace Throng.Game.Tests.Match;

/// <summary>What the results screen sends the real game server, on a loopback port.</summary>
public sealed class GameResultServerTests : MatchTestBase
{
    private readonly LiveServer _server;

    public GameResultServerTests()
    {
        _server = OffMainThread.Wait(() => LiveServer.StartAsync(Path.Combine(Folder.Path, "server")));
        ServiceSettings.ServerUrl = _server.Address;
    }

    public override void Dispose()
    {
        OffMainThread.Wait(() => _server.DisposeAsync().AsTask());
        base.Dispose();
    }

    [Theory]
    [InlineData(70, true)]
    [InlineData(0, false)]
    public void TheScoreAndANewLevelAreEachSentOnceAfterOneSignIn(int xp, bool levelUp)
    {
        Experience.Xp = xp;
        var screen = Resources.Load<Prefab>(ResultsTemplate.Name)!.Instantiate(RootUI.transform).GetComponent<GameResult>()!;
        KeyValuePair<Team, int>[] scores = [new(NewTeam("Bolt"), 900), new(NewTeam("Idle"), 800), new(NewTeam("Nova"), 730)];

        // Third place: 60 more experience, a level only on top of the 70 already there.
        screen.Show(scores, 730, 12);
        // Showing the same result again must add no posts.
        screen.Show(scores, 730, 12);

        // Sending goes on after Show returns, so Posts is read only once the updates have
        // finished.
        Assert.True(FinishUpdates(Host.MainThread, TimeSpan.FromSeconds(20)), "the updates did not finish");
        // 70 + 60 = 130 passes the 80 that level 1 needs; 0 + 60 does not.
        string[] expected = levelUp
            ? [AuthPath, $"{UpdateScorePath} {{\"score\":730}}", $"{UpdateLevelPath} {{\"level\":2}}"]
            : [AuthPath, $"{UpdateScorePath} {{\"score\":730}}"];
        // Both sides are sorted because the order of arrival is not part of the check.
        Assert.Equal(expected.Order(StringComparer.Ordinal), _server.Posts.Select(p => p.Path == AuthPath ? p.Path : $"{p.Path} {p.Body}").Order(StringComparer.Ordinal));
        Assert.Equal(0, Instance.UpdatesUnderWay);
        Assert.Empty(LogSink.Errors);
    }
}
