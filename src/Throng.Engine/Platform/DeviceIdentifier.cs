using Throng.Engine.Storage;

namespace Throng.Engine.Platform;

/// <summary>
/// A desktop has no device identifier to ask for, so the game makes one: random, created on
/// first use and kept in the credential store, so the server knows this install across runs.
/// </summary>
public static class DeviceIdentifier
{
    public const string Key = "DeviceId";

    public static string deviceUniqueIdentifier
    {
        get
        {
            var kept = Credentials.GetString(Key);
            if (kept.Length > 0)
            {
                return kept;
            }

            var created = Guid.NewGuid().ToString("N");
            Credentials.SetString(Key, created);
            return created;
        }
    }
}
