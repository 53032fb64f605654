namespace Throng.Game.Online;

/// <summary>A board as the server sent it, or an error code with an empty board (never an absent one).</summary>
public readonly struct LeaderboardResponse
{
    private readonly Leaderboard.UserScore[]? _scores;

    public LeaderboardResponse(ServerRequest.ErrorCode errorCode, Leaderboard.UserScore[] scores)
    {
        ErrorCode = errorCode;
        _scores = scores;
    }

    public LeaderboardResponse(ServerRequest.ErrorCode errorCode)
        : this(errorCode, [])
    {
    }

    public ServerRequest.ErrorCode ErrorCode { get; }

    public Leaderboard.UserScore[] Scores => _scores ?? [];

    public bool IsSuccess => ErrorCode == ServerRequest.ErrorCode.None;
}
