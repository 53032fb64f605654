namespace Throng.Engine.Platform;

/// <summary>
/// Whether the game server can be reached: a quick GET of its health check. Asking the server
/// itself says more than asking the network adapter: a machine can be online and the server not.
/// Any answer short of a server error counts: a server may speak the game's protocol without a
/// health check of its own (a 404 here), and only one that says it is failing is left alone.
/// </summary>
public static class InternetReachability
{
    public const string HealthPath = "/health";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(1.5);

    private static readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>True when the configured server answers within the time-out with less than a 5xx; never throws.</summary>
    public static Task<bool> IsReachableAsync() => IsReachableAsync(ServiceSettings.ServerUrl, DefaultTimeout);

    public static async Task<bool> IsReachableAsync(string? serverUrl, TimeSpan timeout)
    {
        if (string.IsNullOrEmpty(serverUrl))
        {
            return false;
        }

        try
        {
            using var deadline = new CancellationTokenSource(timeout);
            using var response = await _http.GetAsync(serverUrl + HealthPath, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            return (int)response.StatusCode < 500;
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or InvalidOperationException)
        {
            return false;
        }
    }
}
