namespace Throng.Engine.Navigation;

/// <summary>How the path queue has answered its requests so far, by the way each was served.</summary>
internal struct NavPathServingCounts
{
    /// <summary>The goal was in plain sight: the straight segment.</summary>
    public int Straight;

    /// <summary>Pulled through a corridor kept from an earlier search.</summary>
    public int Reused;

    /// <summary>Pulled through the corridor of a search under way for the same goal, once it finished.</summary>
    public int Joined;

    /// <summary>Searched for on their own.</summary>
    public int Searched;

    /// <summary>Times a kept or joined corridor was turned down as a detour from where the asker stood.</summary>
    public int Refused;

    /// <summary>The share of the requests needing a corridor that got one without a search of their own.</summary>
    public readonly double SavedShare => Reused + Joined + Searched == 0 ? 0d : (double)(Reused + Joined) / (Reused + Joined + Searched);
}
