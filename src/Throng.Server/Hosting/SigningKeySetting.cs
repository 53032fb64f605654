/*
 * Turns the settings into the key bytes that ThrongServer.Build gives to AccessTokenSigner. A key
 * in the settings wins even when GenerateSigningKey is on; without one, the data folder is used
 * only if that flag is set.
 */
using Throng.Server.Auth;

namespace Throng.Server.Hosting;

/// <summary>The signing key the settings call for: given, else kept in the data folder when allowed.</summary>
public static class SigningKeySetting
{
    public static byte[] Resolve(ServerSettings settings)
    {
        try
        {
            if (!string.IsNullOrEmpty(settings.SigningKey))
            {
                return SigningKeys.Decode(settings.SigningKey, "the signing key");
            }

            if (!settings.GenerateSigningKey)
            {
                throw new ServerSettingsException("no signing key: set THRONG_SERVER_SIGNING_KEY (base64 of 32 or more random bytes) or pass --generate-key to keep one in the data folder");
            }

            if (string.IsNullOrEmpty(settings.DataFolder))
            {
                throw new ServerSettingsException("a generated signing key needs a data folder (--data-dir)");
            }

            // The folder may not exist on a first start; the call does nothing when it does.
            Directory.CreateDirectory(settings.DataFolder);
            return SigningKeys.LoadOrCreate(Path.Combine(settings.DataFolder, ServerSettings.SigningKeyFileName));
        }
        catch (SigningKeyException exception)
        {
            // Program catches only ServerSettingsException around Build, so a bad key must arrive
            // as one.
            throw new ServerSettingsException(exception.Message);
        }
    }
}
