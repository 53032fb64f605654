namespace Throng.Game.Progress;

/// <summary>Every key the game stores, with its default. Keys not listed here are not ours to store.</summary>
public static partial class GetOrPush
{
    public const string PlayGamesKey = "PlayGames";
    public const string BestScoreKey = "BestScore";
    public const string XpKey = "Xp";
    public const string LevelKey = "Level";
    public const string UserNameKey = "UserName";
    public const string SelectSkinKey = "SelectSkin";
    public const string GDPR_consentKey = "GDPR_consent";
    public const string HighQualityKey = "HighQuality";
    public const string WaitRequestRatingKey = "WaitRequestRating";
    public const string CountLeftShowKey = "CountLeftShow";
    public const string AccessTokenKey = "AccessToken";
    public const string RefreshTokenKey = "RefreshToken";
    public const string AuthProviderKey = "AuthProvider";
    public const string AuthTokenKey = "AuthToken";
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";
    public const string ProfileBuildKey = "ProfileBuild";
    public const string FrameRateKey = "FrameRate";

    public const int DefaultPlayGames = 0;
    public const int DefaultBestScore = 0;
    public const int DefaultXp = 0;
    public const int DefaultLevel = 1;
    public const string DefaultUserName = "";
    public const string DefaultSelectSkin = "";
    public const int DefaultGDPR_consent = -1;
    public const bool DefaultWaitRequestRating = true;
    public const int DefaultCountLeftShow = 3;
    public const string DefaultCredential = "";
    public const string DefaultAuthProvider = "None";
    public const bool DefaultProfileBuild = false;

    // Frames per second of the window; DisplayFrameRate follows the display's refresh.
    public const int DefaultFrameRate = 60;
    public const int DisplayFrameRate = 0;

    /// <summary>The window frame rates a player can choose, in the settings' order.</summary>
    public static IReadOnlyList<int> FrameRates { get; } = [30, DefaultFrameRate, DisplayFrameRate];

    // "HighQuality" has no fixed default: see DefaultHighQuality. The two volumes default to
    // the editor-set volume of their player, which the caller passes in.
    public const int HighQualityMinProcessorCount = 3;
    public const int HighQualityMinMemoryMegabytes = 1501;
}
