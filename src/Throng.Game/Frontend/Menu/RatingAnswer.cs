namespace Throng.Game.Frontend.Menu;

/// <summary>The player's answer to the rating request; its name is what analytics report.</summary>
public enum RatingAnswer
{
    Refuse = 0,
    Postpone = 1,
    Feedback = 2,
    Rate = 3,
}
