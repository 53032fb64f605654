using Throng.Server.Storage;

namespace Throng.Server.Api;

/// <summary>Every answer body, with its fields in the order the game's client reads them.</summary>
public static class Answers
{
    public static IResult Error(string code) => Results.Json(new { error = code });

    public static IResult Ok() => Results.Json(new { ok = true });

    public static IResult Tokens(string access, string refresh) => Results.Json(new { access, refresh });

    public static IResult Leaderboard(IReadOnlyList<ScoreEntry> entries)
    {
        var players = new PlayerLine[entries.Count];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = new PlayerLine(entries[i].Score, entries[i].Name);
        }

        return Results.Json(new { playersList = players });
    }

    /// <summary>The one answer the game's client refreshes its tokens on: status 500 naming "TokenExpiredError".</summary>
    public static IResult TokenExpired() =>
        Results.Json(new { code = "TokenExpired", name = "TokenExpiredError", message = "the access token has expired" }, statusCode: StatusCodes.Status500InternalServerError);

    private readonly record struct PlayerLine(int s, string n);
}
