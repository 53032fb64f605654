using System.Text.Json.Nodes;
using Throng.Engine.Storage;

namespace Throng.Game.Progress;

/// <summary>
/// Every key the game stores, with the value a read answers and whether it was stored or is the
/// default. Credentials show only whether they are present: their values never leave the store.
/// </summary>
public static class PreferencesReport
{
    private static readonly string[] _credentialKeys = [GetOrPush.AccessTokenKey, GetOrPush.RefreshTokenKey, GetOrPush.AuthTokenKey];

    public static JsonObject Build() => new()
    {
        [GetOrPush.PlayGamesKey] = Entry(GetOrPush.PlayGamesKey, GetOrPush.PlayGames),
        [GetOrPush.BestScoreKey] = Entry(GetOrPush.BestScoreKey, GetOrPush.BestScore),
        [GetOrPush.XpKey] = Entry(GetOrPush.XpKey, GetOrPush.Xp),
        [GetOrPush.LevelKey] = Entry(GetOrPush.LevelKey, GetOrPush.Level),
        [GetOrPush.UserNameKey] = Entry(GetOrPush.UserNameKey, GetOrPush.UserName),
        [GetOrPush.SelectSkinKey] = Entry(GetOrPush.SelectSkinKey, GetOrPush.SelectSkin),
        [GetOrPush.GDPR_consentKey] = Entry(GetOrPush.GDPR_consentKey, GetOrPush.GDPR_consent),
        [GetOrPush.HighQualityKey] = Entry(GetOrPush.HighQualityKey, GetOrPush.HighQuality),
        [GetOrPush.WaitRequestRatingKey] = Entry(GetOrPush.WaitRequestRatingKey, GetOrPush.WaitRequestRating),
        [GetOrPush.CountLeftShowKey] = Entry(GetOrPush.CountLeftShowKey, GetOrPush.CountLeftShow),
        [GetOrPush.AuthProviderKey] = Entry(GetOrPush.AuthProviderKey, GetOrPush.AuthProvider),
        [GetOrPush.ProfileBuildKey] = Entry(GetOrPush.ProfileBuildKey, GetOrPush.ProfileBuild),
        [GetOrPush.FrameRateKey] = Entry(GetOrPush.FrameRateKey, GetOrPush.FrameRate),
        [GetOrPush.MusicVolumeKey] = StoredFloat(GetOrPush.MusicVolumeKey),
        [GetOrPush.SoundVolumeKey] = StoredFloat(GetOrPush.SoundVolumeKey),
        ["credentials"] = Credentials(),
    };

    private static JsonObject Entry(string key, JsonNode? value) => new()
    {
        ["value"] = value,
        ["stored"] = Preferences.HasKey(key),
    };

    // The volumes default to their player's editor-set volume, which only the sound manager knows.
    private static JsonObject StoredFloat(string key) => Preferences.HasKey(key)
        ? Entry(key, Preferences.GetFloat(key))
        : new JsonObject { ["value"] = null, ["stored"] = false };

    private static JsonObject Credentials()
    {
        var credentials = new JsonObject();
        foreach (var key in _credentialKeys)
        {
            credentials[key] = Engine.Storage.Credentials.HasKey(key) ? "present" : "absent";
        }

        return credentials;
    }
}
