namespace Throng.Server.Api;

/// <summary>The "error" values of a refusal (status 200 unless said otherwise). The first two are the ones the game tells apart.</summary>
public static class ApiErrors
{
    public const string UserNotExist = "UserNotExistError";
    public const string InvalidRefreshToken = "InvalidRefreshToken";
    /// <summary>
    /// For a token that fails the signer's check. An expired token or a dead session gets
    /// Answers.TokenExpired and its status 500 instead.
    /// </summary>
    public const string InvalidAccessToken = "InvalidAccessToken";
    public const string InvalidJson = "InvalidJson";
    public const string BodyTooLarge = "BodyTooLarge";
    public const string InvalidProvider = "InvalidProvider";
    public const string InvalidCredential = "InvalidCredential";
    public const string InvalidDeviceId = "InvalidDeviceId";
    public const string InvalidPeriod = "InvalidPeriod";
    public const string InvalidScore = "InvalidScore";
    public const string InvalidLevel = "InvalidLevel";
    public const string InvalidName = "InvalidName";
    public const string TooManyRequests = "TooManyRequests";

    // Refusals the host makes itself, sent with their 4xx status.
    public const string NotFound = "NotFound";
    public const string MethodNotAllowed = "MethodNotAllowed";
    public const string BadRequest = "BadRequest";

    /// <summary>Only in /health's answer; requests that meet a database failure get the 500 shape.</summary>
    public const string DatabaseUnavailable = "DatabaseUnavailable";
}
