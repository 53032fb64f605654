/*
 * Serves the boards and the score, level and name updates of signed-in players. Map passes each
 * request to PlayerRequest, which checks the token and reads the body before a handler here runs.
 * A handler validates its own field first and calls the store only afterwards, so a refused field
 * changes nothing.
 */
using System.Text.Json;
using Throng.Server.Auth;
using Throng.Server.Leaderboards;
using Throng.Server.Storage;

namespace Throng.Server.Api;

/// <summary>The signed-in player's requests: the boards, and updates of score, level and name.</summary>
public static class PlayerEndpoints
{
    public const int LeaderboardSize = 100;

    public static void Map(IEndpointRouteBuilder routes)
    {
        // The lambda drops the caller, whose identity the board answer does not use, and adds the
        // board cache, which the Handler delegate has no place for.
        routes.MapPost("/api/leaderboard/", (HttpRequest request, PlayerRequest player, BoardCache boards) =>
            player.HandleAsync(request, (body, caller, store, now) => LeaderboardAsync(body, store, boards, now)));
        routes.MapPost("/api/leaderboard/updateScore", (HttpRequest request, PlayerRequest player) => player.HandleAsync(request, UpdateScoreAsync));
        routes.MapPost("/api/user/updateLevel", (HttpRequest request, PlayerRequest player) => player.HandleAsync(request, UpdateLevelAsync));
        routes.MapPost("/api/user/updateName", (HttpRequest request, PlayerRequest player) => player.HandleAsync(request, UpdateNameAsync));
    }

    private static async Task<IResult> LeaderboardAsync(JsonElement body, IGameStore store, BoardCache boards, DateTimeOffset now)
    {
        var period = RequestBody.String(body, "period", 8);
        if (period == null || !Periods.IsKnown(period))
        {
            return Answers.Error(ApiErrors.InvalidPeriod);
        }

        // The period and the time select the current board; the callback reads its top 100 entries
        // and writes them out as bytes, the form the cache keeps.
        return Answers.Json(await boards.GetAsync(Periods.Current(period, now), async board => Answers.Leaderboard(await store.TopAsync(board, LeaderboardSize))));
    }

    private static async Task<IResult> UpdateScoreAsync(JsonElement body, AccessToken caller, IGameStore store, DateTimeOffset now)
    {
        // Zero is a valid score; null means missing, not a whole number, negative or above
        // int.MaxValue.
        if (RequestBody.NonNegativeInt32(body, "score") is not { } score)
        {
            return Answers.Error(ApiErrors.InvalidScore);
        }

        await store.SubmitScoreAsync(caller.UserId, score, Periods.AllCurrent(now), now);
        return Answers.Ok();
    }

    private static async Task<IResult> UpdateLevelAsync(JsonElement body, AccessToken caller, IGameStore store, DateTimeOffset now)
    {
        if (RequestBody.NonNegativeInt32(body, "level") is not { } level)
        {
            return Answers.Error(ApiErrors.InvalidLevel);
        }

        await store.SetLevelAsync(caller.UserId, level);
        return Answers.Ok();
    }

    private static async Task<IResult> UpdateNameAsync(JsonElement body, AccessToken caller, IGameStore store, DateTimeOffset now)
    {
        // The raw field may hold 256 characters because blanks at its ends are trimmed before the
        // limit of 24 applies.
        if (PlayerNames.Normalize(RequestBody.String(body, "name", 256)) is not { } name)
        {
            return Answers.Error(ApiErrors.InvalidName);
        }

        await store.SetNameAsync(caller.UserId, name);
        return Answers.Ok();
    }
}
