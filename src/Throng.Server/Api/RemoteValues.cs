namespace Throng.Server.Api;

/// <summary>The remote values the game reads, by the names and kinds its defaults use.</summary>
public sealed class RemoteValues
{
    public long TimeMatch { get; set; } = 120;

    public long AdsBonusUnitCount { get; set; } = 5;

    public bool IsFacebookOffer { get; set; } = true;

    /// <summary>A JSON object held as text, as the game expects it ("ab", "Title", "Message").</summary>
    public string FacebookOfferSetting { get; set; } = "{\"ab\":\"a\"}";

    public string NullSkin { get; set; } = "Classic";
}
