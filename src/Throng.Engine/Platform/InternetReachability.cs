namespace Throng.Engine.Platform;

/// <summary>
/// Whether the game server can be reached: a quick GET of its health check. Asking the server
/// itself says more than asking the network adapter: a machine can be online and the server not.
/// </summary>
public static class InternetReachability
{
    public const string HealthPath = "/health";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(1.5);

    private static readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>True when the configured server answers its health check within the time-out; never throws.</summary>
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
            return response.IsSuccessStatusCode;
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or InvalidOperationException)
        {
            return false;
        }
    }
}
