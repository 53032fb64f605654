using System.Text.Json;
using Throng.Server.Storage;

namespace Throng.Server.Api;

/// <summary>Every answer body, with its fields in the order the game's client reads them.</summary>
public static class Answers
{
    private const string JsonType = "application/json; charset=utf-8";

    // Sent after every update, so written once.
    private static readonly IResult _ok = Results.Bytes("""{"ok":true}"""u8.ToArray(), JsonType);

    public static IResult Error(string code) => Results.Json(new { error = code });

    public static IResult Ok() => _ok;

    /// <summary>A board's answer, already written out (the board cache keeps these).</summary>
    public static IResult Json(byte[] utf8) => Results.Bytes(utf8, JsonType);

    public static IResult Tokens(string access, string refresh) => Results.Json(new { access, refresh });

    public static byte[] Leaderboard(IReadOnlyList<ScoreEntry> entries)
    {
        var players = new PlayerLine[entries.Count];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = new PlayerLine(entries[i].Score, entries[i].Name);
        }

        return JsonSerializer.SerializeToUtf8Bytes(new { playersList = players }, JsonSerializerOptions.Web);
    }

    /// <summary>The one answer the game's client refreshes its tokens on: status 500 naming "TokenExpiredError".</summary>
    public static IResult TokenExpired() =>
        Results.Json(new { code = "TokenExpired", name = "TokenExpiredError", message = "the access token has expired" }, statusCode: StatusCodes.Status500InternalServerError);

    /// <summary>
    /// The database failed under a request: the protocol's 500 shape, with a name the game's
    /// client does not refresh its tokens on, so it gives up this request and tries no more.
    /// </summary>
    public static IResult DatabaseUnavailable() =>
        Results.Json(new { code = "DatabaseUnavailable", name = "DatabaseError", message = "the database cannot be used just now; try again later" }, statusCode: StatusCodes.Status500InternalServerError);

    /// <summary>Anything else that failed under a request, in the same shape.</summary>
    public static IResult InternalError() =>
        Results.Json(new { code = "InternalError", name = "ServerError", message = "the server failed to answer this request" }, statusCode: StatusCodes.Status500InternalServerError);

    /// <summary>/health when the database cannot serve: a status a load balancer acts on, and the "error" field of the protocol's refusals.</summary>
    public static IResult Unhealthy() =>
        Results.Json(new { status = "unhealthy", error = ApiErrors.DatabaseUnavailable }, statusCode: StatusCodes.Status503ServiceUnavailable);

    private readonly record struct PlayerLine(int s, string n);
}
