using System.Globalization;
using System.Net;
using System.Text.Json;
using Throng.Engine.Hosting;

namespace Throng.Game.Online;

public sealed partial class ServerRequest
{
    /// <summary>
    /// The server's answer to a token it did not sign (a forged or damaged one). The access token
    /// is then forgotten and the request tried again, so the next send signs in afresh.
    /// </summary>
    public const string InvalidAccessToken = "InvalidAccessToken";

    public Task<LeaderboardResponse> GetLeaderboard(Leaderboard.Mode period) => GetLeaderboardAsync(period);

    /// <summary>Reports a match's score; nothing comes back to the caller, the task only says when it is over.</summary>
    public Task UpdateScore(int score) => Update(UpdateScorePath, RequestBodies.Field("score", score));

    public Task UpdateLevelReq(int level) => Update(UpdateLevelPath, RequestBodies.Field("level", level));

    public Task UpdateNameReq(string name) => Update(UpdateNamePath, RequestBodies.Field("name", name));

    /// <summary>
    /// Runs the main thread's part of the updates still under way until they are over or
    /// <paramref name="limit"/> of real time has passed; true when none is left. A run calls it
    /// after its last frame, so the score of a match that ends the run still reaches the server.
    /// </summary>
    public static bool FinishUpdates(MainThreadContext mainThread, TimeSpan limit)
    {
        if (_instance == null)
        {
            return true;
        }

        var start = WallClock.GetTimestamp();
        while (_instance.UpdatesUnderWay > 0)
        {
            if (WallClock.GetElapsedTime(start) >= limit)
            {
                return false;
            }

            mainThread.Drain();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Score, level and name updates sent but not yet over.</summary>
    public int UpdatesUnderWay
    {
        get
        {
            _updates.RemoveAll(task => task.IsCompleted);
            return _updates.Count;
        }
    }

    private Task Update(string path, string body)
    {
        var update = UpdateAsync(path, body);
        _updates.RemoveAll(task => task.IsCompleted);
        if (!update.IsCompleted)
        {
            _updates.Add(update);
        }

        return update;
    }

    private async Task<LeaderboardResponse> GetLeaderboardAsync(Leaderboard.Mode period)
    {
        var body = RequestBodies.Field("period", PeriodModes[(int)period]);
        for (var attempt = 1; attempt <= CheckResponseCount; attempt++)
        {
            if (!await Reachable())
            {
                return new LeaderboardResponse(ErrorCode.NotInternet);
            }

            if (!await ChechAccessTokenAsync())
            {
                return new LeaderboardResponse(ErrorCode.UnknownError);
            }

            SetAuthorization(AccessToken);
            using var response = await Post(LeaderboardPath, body);
            if (response == null)
            {
                return new LeaderboardResponse(ErrorCode.UnknownError);
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, "Response: {0}", response.StatusCode));
            if (await CheckResponseAsync(response))
            {
                continue;
            }

            if (response.StatusCode != HttpStatusCode.OK)
            {
                return new LeaderboardResponse(ErrorCode.UnknownError);
            }

            var text = await response.Content.ReadAsStringAsync();
            Log.Info("Response Body: " + text);
            var (answer, again) = ReadBoard(text);
            if (!again)
            {
                return answer;
            }
        }

        return new LeaderboardResponse(ErrorCode.UnknownError);
    }

    private (LeaderboardResponse Answer, bool Again) ReadBoard(string text)
    {
        if (!AnswerBodies.TryParse(text, out var document))
        {
            return (new LeaderboardResponse(ErrorCode.BadJson), false);
        }

        using (document)
        {
            var root = document.RootElement;
            if (AnswerBodies.Error(root) is { } error)
            {
                return (new LeaderboardResponse(ErrorCode.UnknownError), ForgetRefusedToken(error));
            }

            if (!root.TryGetProperty("playersList", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return (new LeaderboardResponse(ErrorCode.BadJson), false);
            }

            var scores = new Leaderboard.UserScore[list.GetArrayLength()];
            var index = 0;
            foreach (var line in list.EnumerateArray())
            {
                var score = line.TryGetProperty("s", out var s) && s.TryGetInt32(out var value) ? value : 0;
                scores[index++] = new Leaderboard.UserScore(AnswerBodies.String(line, "n") ?? "", score);
            }

            return (new LeaderboardResponse(ErrorCode.None, scores), false);
        }
    }

    private async Task UpdateAsync(string path, string body)
    {
        // Updates ask nothing of reachability, so they wait for the own server's address here:
        // a wait between setting the header and posting would let another routine change it.
        await EmbeddedServer.Ready;
        for (var attempt = 1; attempt <= CheckResponseCount; attempt++)
        {
            if (!await ChechAccessTokenAsync())
            {
                return;
            }

            SetAuthorization(AccessToken);
            using var response = await Post(path, body);
            if (response == null)
            {
                return;
            }

            if (await CheckResponseAsync(response))
            {
                continue;
            }

            if (response.StatusCode != HttpStatusCode.OK)
            {
                return;
            }

            var text = await response.Content.ReadAsStringAsync();
            Log.Info("Response Body: " + text);
            if (!AnswerBodies.TryParse(text, out var document))
            {
                Log.Info("BadJson");
                return;
            }

            using (document)
            {
                if (AnswerBodies.Error(document.RootElement) is not { } error)
                {
                    return;
                }

                Log.Info("UnknownError");
                if (!ForgetRefusedToken(error))
                {
                    return;
                }
            }
        }
    }

    /// <summary>True when the server refused the access token itself: it is forgotten, so the next attempt signs in.</summary>
    private bool ForgetRefusedToken(string error)
    {
        if (error != InvalidAccessToken)
        {
            return false;
        }

        AccessToken = "";
        return true;
    }
}
