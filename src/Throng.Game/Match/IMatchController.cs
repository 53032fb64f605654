using Throng.Game.Core;

namespace Throng.Game.Match;

/// <summary>The match clock and its begin and end events, as the world and the crowds see them.</summary>
[BaseModule]
public interface IMatchController : IModule
{
    /// <summary>True while time is left on the clock.</summary>
    bool IsMatchActive { get; }

    /// <summary>Seconds left; zero or less between matches.</summary>
    float TimeToEndMatch { get; }

    event Action OnMathBegin;

    event Action OnMathEnd;
}
