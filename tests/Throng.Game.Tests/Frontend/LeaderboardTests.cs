/*
 * Drives the menu's leaderboard window against a game server that is started for each test. The
 * constructor points ServiceSettings at that server, and OpenBoard then takes the game from
 * start-up to the menu and returns the board with its window still closed. The game's own requests
 * finish while frames run, so tests wait for them with RunUntil or Pump, while work on the
 * server's side goes through OffMainThread. The bodies recorded in the server's Posts show which
 * requests were really sent.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Throng.Engine.Input;
using Throng.Engine.Platform;
using Throng.Engine.UI;
using Throng.Game.Frontend;
using Throng.Game.Frontend.Menu;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Tests.Online;
using Throng.Game.Views;
using static Throng.Game.Views.ShowController;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Game.Tests.Frontend;

/// <summary>The menu's leaderboard window against the real game server in process.</summary>
public sealed class LeaderboardTests : FrontEndTestBase
{
    private readonly LiveServer _server;

    public LeaderboardTests()
    {
        // The server has to be running before its address can be read for ServerUrl, and it keeps
        // its files inside the test's folder.
        _server = OffMainThread.Wait(() => LiveServer.StartAsync(Path.Combine(Folder.Path, "server")));
        ServiceSettings.ServerUrl = _server.Address;
    }

    public override void Dispose()
    {
        // Stops the server, whose files lie under the test's folder, before the base class cleans
        // up.
        OffMainThread.Wait(() => _server.DisposeAsync().AsTask());
        base.Dispose();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public async Task TheWindowShowsTheServersFirstRowsHidesTheRestAndMarksTheLineOfTheTypedNickname(int others)
    {
        for (var i = 0; i < others; i++)
        {
            // Scores fall by 50 from 1000, so Mira's 975 lands second, between Bot00 at 1000 and
            // Bot01 at 950, however many others there are.
            var (name, score) = ($"Bot{i:00}", 1000 - (i * 50));
            OffMainThread.Wait(() => Seed(name, score));
        }

        var board = OpenBoard();
        Menu!._userName!.onEndEdit.Invoke("  Mira ");
        // The name update must have finished before the score is sent, so that the row carries the
        // typed nickname.
        Assert.True(RunUntil(() => ServerRequest.Instance.UpdatesUnderWay == 0, 20_000));
        await Pump(ServerRequest.Instance.UpdateScore(975));

        board.Open();
        Assert.True(board.IsLoading);
        Assert.True(RunUntil(() => !board.IsLoading));

        // Rebuilds the table the server should return, best score first, cut to the number of
        // lines the window has.
        var expected = Enumerable.Range(0, others).Select(i => ($"Bot{i:00}", 1000 - (i * 50))).Append(("Mira", 975)).OrderByDescending(e => e.Item2)
            .Take(board._lines.Length).Select(e => $"{e.Item1} {e.Item2}");
        var shown = board._lines.Where(l => l.gameObject.activeSelf).ToArray();
        Assert.Equal(expected, shown.Select(l => $"{l.Name} {l.Score}"));
        Assert.Equal(["Mira"], shown.Where(l => l.IsMarked).Select(l => l.Name));
        Assert.Equal(Math.Min(others + 1, board._lines.Length), shown.Length);
        // The typed name had spaces around it; the body sent to the server must not.
        Assert.Contains("""{"name":"Mira"}""", _server.Posts.Where(p => p.Path == ServerRequest.UpdateNamePath).Select(p => p.Body));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("Ann", "Ann")]
    public void OnlyThePlayersOwnNameIsMarkedAndANamelessPlayerOwnsNoLine(string player, string marked)
    {
        var board = OpenBoard();
        GetOrPush.UserName = player;

        // Two rows have an empty name, so marking both of them would join to "," and not to the
        // empty text expected when nothing is marked.
        board.SetValues([new("", 900), new("Ann", 800), new("", 700), new("Bo", 600)]);

        Assert.Equal(marked, string.Join(",", board._lines.Where(l => l.gameObject.activeSelf && l.IsMarked).Select(l => l.Name)));
    }

    [Fact]
    public void PeriodSwitchesRequestOnlyWhileOpenAndOnlyForAnotherPeriod()
    {
        var board = OpenBoard();
        var toggles = board._toggles;

        // Before the first opening a switch only changes the period.
        toggles[1].isOn = true;
        // Frames are run so that a request, had the switch caused one, would have had a chance to
        // go out.
        Host.RunFrames(2);
        Assert.Empty(BoardBodies());

        toggles[0].isOn = true;
        board.Open();
        Assert.True(RunUntil(() => !board.IsLoading));
        // The answer must be handled on the thread that runs the frames, which here is the test's
        // own.
        Assert.Equal(Environment.CurrentManagedThreadId, board.AnswerThread);
        toggles[1].isOn = true;
        // The period switches are locked while a request is under way.
        Assert.False(board._modeCanvasGroup!.interactable);
        Assert.True(RunUntil(() => !board.IsLoading));
        Assert.Equal(Environment.CurrentManagedThreadId, board.AnswerThread);
        // This toggle is already on, so setting it again must send nothing; the list below would
        // otherwise hold a third body.
        toggles[1].isOn = true;
        Host.RunFrames(5);

        Assert.Equal(["""{"period":"week"}""", """{"period":"month"}"""], BoardBodies());
        Assert.Equal(Leaderboard.Mode.Month, board.CurrentMode);
        Assert.True(board._modeCanvasGroup.interactable);
    }

    [Fact]
    public void WithoutTheServerTheWindowShowsTheLoadingIndicatorThenAnEmptyPanel()
    {
        // Port 0 asks the system for a free port. Once the listener is stopped nothing answers
        // there, so the connection fails.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        ServiceSettings.ServerUrl = $"http://127.0.0.1:{port}";
        var board = OpenBoard();
        // Puts an old row on the board to show that a failed request clears it instead of leaving
        // it on view.
        board.SetValues([new Leaderboard.UserScore("Stale", 1)]);

        board.Open();
        Assert.True(board.IsLoading);
        Assert.True(RunUntil(() => !board.IsLoading));

        Assert.All(board._lines, line => Assert.False(line.gameObject.activeSelf));
        Assert.Equal(StateAnimation.Show, ((ShowController)board._content!).CurrentState);
        Assert.True(board._modeCanvasGroup!.interactable);
        Assert.True(GameObject.Find("LeaderboardWindow")!.GetComponent<Window>()!.isOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryOpeningFadesTheWindowInAndReportsItHoweverItWasClosed(bool escape)
    {
        var board = OpenBoard();
        var window = ((ModalView)board._window!).Window;
        var fade = window.transform.Find("Panel")!.GetComponent<ShowController>()!;
        // The second pass proves that closing resets the fade and that each opening is reported
        // once.
        for (var opening = 1; opening <= 2; opening++)
        {
            Click("OpenLeaderboard");
            Assert.True(window.isOpen);
            // Checked before any frame runs, while the panel is still fully transparent.
            Assert.True(fade.enabled && fade.CanvasGroup!.alpha == 0f, $"opening {opening} did not fade in");
            Assert.True(RunUntil(() => !board.IsLoading && fade.CanvasGroup!.alpha == 1f));
            Assert.Equal(opening, Services.EngineEvents.Count(e => e == "show_view(view=leaderboard)"));

            if (escape)
            {
                EngineInput.State.SetKey(Key.Escape, true);
                Host.RunFrames(1);
                // The release gets a frame of its own, so the next pass sees a new key press and
                // not one still held.
                EngineInput.State.SetKey(Key.Escape, false);
                Host.RunFrames(1);
            }
            else
            {
                window.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Close").onClick.Invoke();
            }

            Assert.False(window.isOpen);
        }
    }

    private Leaderboard OpenBoard()
    {
        StartAnswered();
        RunToMenu();
        return EngineObject.FindObjectOfType<Leaderboard>()!;
    }

    private string[] BoardBodies() => [.. _server.Posts.Where(p => p.Path == ServerRequest.LeaderboardPath).Select(p => p.Body)];

    /// <summary>
    /// Runs frames until the task completes, since waiting without them could leave the request
    /// unfinished. The final await rethrows any failure of the request.
    /// </summary>
    private async Task Pump(Task task)
    {
        Assert.True(RunUntil(() => task.IsCompleted, 20_000), "the request did not finish");
        await task;
    }

    // Another player, signed in from a device of their own.
    private async Task Seed(string name, int score)
    {
        using var http = new HttpClient { BaseAddress = new Uri(_server.Address) };
        // Token and device are derived from the name, so each seeded player gets a separate
        // account.
        using var auth = await http.PostAsync("/auth/", Json(new { provider = "advid", token = "seed-" + name, deviceId = "device-" + name }));
        auth.EnsureSuccessStatusCode();
        var access = JsonDocument.Parse(await auth.Content.ReadAsStringAsync()).RootElement.GetProperty("access").GetString();
        // The name and score calls below are made as this player, so the header must be set first.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", access);
        (await http.PostAsync("/api/user/updateName", Json(new { name }))).EnsureSuccessStatusCode();
        (await http.PostAsync("/api/leaderboard/updateScore", Json(new { score }))).EnsureSuccessStatusCode();
    }

    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
}
