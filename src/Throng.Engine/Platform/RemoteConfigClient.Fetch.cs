/*
 * Downloads the configuration and parks it in _fetched, where reads do not see it until Activate
 * moves it into the active map. FetchAsync checks the cache window and the server address,
 * Download does the timed request and the parsing, and LogFetched reports the result. A timeout,
 * an HTTP failure or an unparsable body becomes a warning and false, and the earlier values stay.
 */
namespace Throng.Engine.Platform;

public sealed partial class RemoteConfigClient
{
    private readonly HttpClient _http;
    /// <summary>
    /// Set only after a successful download, so a failed one does not hold off the next attempt.
    /// </summary>
    private DateTime? _lastFetchUtc;

    public async Task<bool> FetchAsync(TimeSpan cacheExpiration)
    {
        // With an expiration of one hour, a call 20 minutes after a success returns true without a
        // request.
        if (_lastFetchUtc is { } last && WallClock.UtcNow - last < cacheExpiration)
        {
            return true;
        }

        var server = ServiceSettings.ServerUrl;
        if (server == null)
        {
            Log.Warning("RemoteConfigClient::FetchAsync() no server address is configured, keeping the current values");
            return false;
        }

        var url = server + ConfigPath;
        var timeout = ServiceSettings.FetchTimeout;
        try
        {
            var values = await Download(url, timeout);
            // The download is awaited before the lock is taken, so readers wait only for the
            // reference swap.
            lock (_lock)
            {
                _fetched = values;
            }

            _lastFetchUtc = WallClock.UtcNow;
            LogFetched(url, values);
            return true;
        }
        catch (OperationCanceledException)
        {
            Log.Warning($"RemoteConfigClient::FetchAsync() \"{url}\" did not answer within {timeout.TotalSeconds:0.###} s, keeping the current values");
        }
        catch (HttpRequestException exception)
        {
            Log.Warning($"RemoteConfigClient::FetchAsync() \"{url}\" failed: {exception.Message}; keeping the current values");
        }
        catch (InvalidDataException exception)
        {
            Log.Warning($"RemoteConfigClient::FetchAsync() \"{url}\" gave a bad configuration: {exception.Message}; keeping the current values");
        }

        return false;
    }

    private async Task<Dictionary<string, RemoteValue>> Download(string url, TimeSpan timeout)
    {
        // One deadline for the whole exchange: a server that sends headers and then stalls costs no more.
        using var deadline = new CancellationTokenSource(timeout);
        // The constructor sets the client's own timeout to infinite, so this token is the time
        // limit. Returning at the headers lets a bad status be rejected before the body is read.
        using var response = await _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"status {(int)response.StatusCode}");
        }

        var body = await response.Content.ReadAsByteArrayAsync(deadline.Token);
        return RemoteConfigDocument.Parse(body);
    }

    private void LogFetched(string url, Dictionary<string, RemoteValue> values)
    {
        Log.Info($"RemoteConfigClient::FetchAsync() fetched {values.Count} values from \"{url}\"");
        if (!DeveloperMode)
        {
            return;
        }

        foreach (var (key, value) in values)
        {
            Log.Info($"RemoteConfigClient::FetchAsync() {key} = {value.AsString()}");
        }
    }
}
