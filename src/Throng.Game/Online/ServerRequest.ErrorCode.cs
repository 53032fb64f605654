namespace Throng.Game.Online;

public sealed partial class ServerRequest
{
    /// <summary>How a request ended; the numbers follow the HTTP codes they stand for where there is one.</summary>
    public enum ErrorCode
    {
        None = 0,
        NotInternet = 4,
        BadJson = 400,
        UnknownError = 520,
    }

    /// <summary>The sign-in providers the server is told about. Only the first four are ever sent.</summary>
    public static class Providers
    {
        public const string None = "None";
        public const string AdvId = "advid";
        public const string GooglePlay = "googleplay";
        public const string GameCenter = "gamecenter";
        public const string NotInitialized = "NotInitialized";
        public const string Facebook = "facebook";
        public const string Vk = "vk";
    }
}
