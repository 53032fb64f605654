/*
 * Checks that a score update answered with OK survives the sudden death of the server process.
 * Forty players sign in and send rising scores in parallel until the 600th answer, when the
 * process is killed. A second process then starts on the same folder, and each board is compared
 * with two arrays kept during the burst: the last score each player sent and the last one
 * answered. The helpers below them speak plain HTTP and JSON to whichever process the given client
 * points at.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Storage;

/// <summary>The real server process killed in the middle of a burst of score updates, then started again on the same database.</summary>
public sealed class CrashTests : IDisposable
{
    private const int Players = 40;
    /// <summary>
    /// An average of 15 answered updates for each of the 40 players before the kill.
    /// </summary>
    private const int AnsweredBeforeTheKill = 600;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-crash-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep a database file open after they are closed, and on Windows
        // an open file makes the delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task KilledMidBurst_LosesNoScoreItAnsweredOk()
    {
        // Each player's task writes only its own index, so the arrays need no lock; they are read
        // after all tasks have ended. A score goes into sent before its request and into answered
        // after its OK, so sent is equal to answered or one ahead.
        var sent = new int[Players];
        var answered = new int[Players];
        var answeredCount = 0;
        await using (var server = await ServerProcess.StartAsync(_folder))
        {
            // A request that hangs for 20 seconds throws TaskCanceledException, which the burst
            // does not catch, so the test fails instead of waiting on.
            using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(20) };
            var tokens = await Task.WhenAll(Enumerable.Range(0, Players).Select(player => SignInAsync(http, player)));

            // Each player sends rising scores one after another, so its best on the board
            // afterwards must be at least the last one it was told was kept.
            var killed = new TaskCompletionSource();
            var burst = Enumerable.Range(0, Players).Select(player => Task.Run(async () =>
            {
                for (var score = 1; !killed.Task.IsCompleted; score++)
                {
                    sent[player] = score;
                    try
                    {
                        var (status, body) = await PostAsync(http, "/api/leaderboard/updateScore", $$"""{"score":{{score}}}""", tokens[player]);
                        if (status != HttpStatusCode.OK || body != """{"ok":true}""")
                        {
                            throw new InvalidOperationException($"the update answered {(int)status} {body}");
                        }
                    }
                    catch (HttpRequestException)
                    {
                        // The connection broke, so this player stops with its last score sent but
                        // not answered.
                        return;
                    }

                    answered[player] = score;
                    // Increment hands out each value once, so a single task sees 600 and
                    // SetResult, which throws on a second call, runs once.
                    if (Interlocked.Increment(ref answeredCount) == AnsweredBeforeTheKill)
                    {
                        server.Kill();
                        killed.SetResult();
                    }
                }
            }));
            // The query is lazy: enumerating it here starts the tasks. An answer other than OK
            // surfaces here as an exception.
            await Task.WhenAll(burst);
        }

        // The kill came while updates were under way: some were sent and never answered.
        Assert.True(sent.Sum() > answered.Sum(), "the server was killed after the burst, not in the middle of it");

        await using var restarted = await ServerProcess.StartAsync(_folder);
        using var again = new HttpClient { BaseAddress = restarted.Address };
        var reader = await SignInAsync(again, 0);
        foreach (var period in new[] { "week", "month", "ever" })
        {
            var board = await BoardAsync(again, period, reader);
            // With 15 answered and 16 sent, a best of 15 or 16 passes, because the unanswered
            // update may or may not have been stored; 14, 17 or no entry counts as lost. Players
            // without an answer are left out, as nothing was promised to them.
            var lost = Enumerable.Range(0, Players)
                .Where(player => answered[player] > 0 && !(board.TryGetValue("K" + player, out var best) && best >= answered[player] && best <= sent[player]))
                .Select(player => $"K{player}: answered up to {answered[player]}, sent up to {sent[player]}, board has {(board.TryGetValue("K" + player, out var best) ? best : "nothing")}")
                .ToArray();
            Assert.True(lost.Length == 0, $"the {period} board lost updates answered 200:\n" + string.Join("\n", lost));
        }
    }

    private static async Task<string> SignInAsync(HttpClient http, int player)
    {
        // Token and device depend only on the player number, so signing in again after the restart
        // presents the same credentials.
        var (_, body) = await PostAsync(http, "/auth/", $$"""{"provider":"advid","token":"crash-{{player}}","deviceId":"crash-device-{{player}}"}""", null);
        using var document = JsonDocument.Parse(body);
        var access = document.RootElement.GetProperty("access").GetString()!;
        // The boards are matched by name, so each player needs its own K name before the burst.
        Assert.Equal((HttpStatusCode.OK, """{"ok":true}"""), await PostAsync(http, "/api/user/updateName", $$"""{"name":"K{{player}}"}""", access));
        return access;
    }

    private static async Task<Dictionary<string, int>> BoardAsync(HttpClient http, string period, string access)
    {
        var (_, body) = await PostAsync(http, "/api/leaderboard/", $$"""{"period":"{{period}}"}""", access);
        using var document = JsonDocument.Parse(body);
        return document.RootElement.GetProperty("playersList").EnumerateArray().ToDictionary(line => line.GetProperty("n").GetString()!, line => line.GetProperty("s").GetInt32());
    }

    private static async Task<(HttpStatusCode Status, string Body)> PostAsync(HttpClient http, string path, string body, string? access)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (access != null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + access);
        }

        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
