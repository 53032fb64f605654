using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Throng.ServerLoad;

/// <summary>
/// Many TCP connections opened to the server on loopback and left idle, as a flood of
/// half-open clients would: the server must go on running, keep its descriptors under its
/// limit, and answer its health check and a sign-in once the flood has gone. Bounded by the
/// count and by a time for each step; it closes its connections by itself.
/// </summary>
public static class IdleFlood
{
    private const int OpenAtOnce = 256;
    private static readonly TimeSpan _connectTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan _openingTime = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan _probeTimeout = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan _recoveryTime = TimeSpan.FromSeconds(30);

    /// <summary>Connections one holder process keeps: well under the usual descriptor limits, whatever the count asked for.</summary>
    public const int PerHolder = 12_000;

    /// <summary>
    /// Starts the server and enough holder processes (this tool again, in its holder mode) to
    /// open <paramref name="count"/> connections between them, as one process may open only so
    /// many descriptors; samples the server while they hold, then checks it once they have gone.
    /// </summary>
    public static async Task<int> RunAsync(int count, int holdSeconds, int? serverOpenFiles, string database, string? connection)
    {
        await using var schema = database == "postgres" ? await ThrowawaySchema.CreateAsync(connection ?? throw new ArgumentException("--database postgres needs --connection")) : null;
        await using var server = await ServerProcess.StartAsync(database, schema?.ConnectionString ?? connection, serverOpenFiles);
        var (startBytes, startFiles) = server.Footprint();
        var holderCount = (count + PerHolder - 1) / PerHolder;
        var duringOk = false;
        var peakFiles = 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server {server.Address} ({database}), descriptor limit {serverOpenFiles?.ToString(CultureInfo.InvariantCulture) ?? "inherited"}: {startBytes / 1e6:0} MB resident, {startFiles} files open; {count} idle connections from {holderCount} processes, held {holdSeconds} s"));

        // A player signed in before the flood, whose connection stays open through it: the
        // server must go on serving it, which needs descriptors for its database too.
        using var player = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = server.Address, Timeout = _probeTimeout };
        var access = await AccessTokenAsync(player);

        var holders = Enumerable.Range(0, holderCount).Select(i => Holder.Start(server.Address.Port, Math.Min(PerHolder, count - (i * PerHolder)), holdSeconds)).ToList();
        try
        {
            var opening = Stopwatch.StartNew();
            await Task.WhenAll(holders.Select(holder => holder.OpenedAsync())).WaitAsync(_openingTime + TimeSpan.FromSeconds(10));
            var (heldBytes, heldFiles) = server.Footprint();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all tried in {opening.Elapsed.TotalSeconds:0.0} s: server {heldBytes / 1e6:0} MB resident, {heldFiles} files open"));
            var newHealth = await ProbeHealthAsync(server.Address);
            var served = await PlayAsync(player, access);
            Console.WriteLine($"during the flood: a new connection's /health {newHealth}; the player already connected: {string.Join(", ", served)}");

            var peak = (Bytes: heldBytes, Files: heldFiles);
            var finished = Task.WhenAll(holders.Select(holder => holder.FinishedAsync()));
            while (!finished.IsCompleted)
            {
                await Task.WhenAny(finished, Task.Delay(500));
                var (bytes, files) = server.Footprint();
                peak = (Math.Max(peak.Bytes, bytes), Math.Max(peak.Files, files));
            }

            var reports = await finished;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"opened {reports.Sum(report => report.Opened)} of {count}; {reports.Sum(report => report.Opened - report.ClosedByServer)} still open after {holdSeconds} s, {reports.Sum(report => report.ClosedByServer)} closed by the server{string.Concat(reports.Select(report => report.Refusals))}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server peak {peak.Bytes / 1e6:0} MB resident, {peak.Files} files open"));
            duringOk = served.All(answer => answer.EndsWith(" 200", StringComparison.Ordinal));
            peakFiles = peak.Files;
        }
        finally
        {
            foreach (var holder in holders)
            {
                holder.Dispose();
            }
        }

        var alive = !server.HasExited;
        var recovery = Stopwatch.StartNew();
        var health = alive ? await WaitHealthyAsync(server.Address) : "the server has exited";
        var signIn = alive ? await SignInAsync(server.Address) : "the server has exited";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after the flood: /health {health}, sign-in {signIn} ({recovery.Elapsed.TotalSeconds:0.0} s)"));
        var warnings = server.Warnings;
        Console.WriteLine($"server log: {warnings.Count} warning and error lines{(warnings.Count > 0 ? "; first: " + warnings.First() : "")}");

        var met = true;
        met &= Target("the server is still running", alive && !server.HasExited);
        met &= Target("it served the player connected before the flood throughout", duringOk);
        met &= Target("it answers /health after the flood", health == "200");
        met &= Target("it answers a sign-in after the flood", signIn == "200 with tokens");
        if (serverOpenFiles is { } limit)
        {
            met &= Target($"its open descriptors stayed below its limit of {limit}", alive && peakFiles < limit - 1);
        }

        return met ? 0 : 1;
    }

    /// <summary>
    /// The holder mode: opens the connections, holds them idle, then writes one line
    /// "opened closedByServer refusals" and exits, which closes them all.
    /// </summary>
    public static async Task<int> HoldAsync(int port, int count, int holdSeconds)
    {
        if (OwnOpenFilesLimit() is { } own && own < count + 256)
        {
            Console.Error.WriteLine($"this process may open {own} files, too few for {count} connections");
            return 2;
        }

        var sockets = new ConcurrentBag<Socket>();
        var refusals = new ConcurrentDictionary<string, int>();
        await OpenAsync(port, count, sockets, refusals);
        Console.WriteLine("opened");
        await Task.Delay(TimeSpan.FromSeconds(holdSeconds));
        var closed = sockets.Count(IsClosedByPeer);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sockets.Count} {closed} {Refusals(refusals)}"));
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }

        return 0;
    }

    private static async Task OpenAsync(int port, int count, ConcurrentBag<Socket> sockets, ConcurrentDictionary<string, int> refusals)
    {
        var endpoint = new IPEndPoint(IPAddress.Loopback, port);
        using var stop = new CancellationTokenSource(_openingTime);
        try
        {
            await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = OpenAtOnce, CancellationToken = stop.Token }, async (_, cancellation) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
                timeout.CancelAfter(_connectTimeout);
                try
                {
                    await socket.ConnectAsync(endpoint, timeout.Token);
                    sockets.Add(socket);
                }
                catch (Exception exception) when (exception is SocketException or OperationCanceledException)
                {
                    socket.Dispose();
                    refusals.AddOrUpdate(exception is SocketException refused ? refused.SocketErrorCode.ToString() : "timed out", 1, (_, n) => n + 1);
                }
            });
        }
        catch (OperationCanceledException)
        {
            refusals.AddOrUpdate($"not tried within {_openingTime.TotalSeconds:0} s", 1, (_, n) => n + 1);
        }
    }

    private static string Refusals(ConcurrentDictionary<string, int> refusals) =>
        refusals.IsEmpty ? "" : "; not opened: " + string.Join(", ", refusals.Select(refusal => $"{refusal.Value} {refusal.Key.Replace(' ', '_')}"));

    /// <summary>Readable with nothing to read: the other end has closed it.</summary>
    private static bool IsClosedByPeer(Socket socket)
    {
        try
        {
            return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    private static async Task<string> ProbeHealthAsync(Uri address)
    {
        using var http = FreshClient(address);
        try
        {
            using var response = await http.GetAsync("/health");
            return ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        }
        catch (HttpRequestException exception)
        {
            return "failed: " + exception.Message;
        }
        catch (TaskCanceledException)
        {
            return $"no answer within {_probeTimeout.TotalSeconds:0} s";
        }
    }

    private static async Task<string> WaitHealthyAsync(Uri address)
    {
        var waited = Stopwatch.StartNew();
        var last = "";
        while (waited.Elapsed < _recoveryTime)
        {
            last = await ProbeHealthAsync(address);
            if (last == "200")
            {
                return last;
            }

            await Task.Delay(250);
        }

        return last;
    }

    private static async Task<string> AccessTokenAsync(HttpClient player)
    {
        using var response = await player.PostAsync("/auth/", Json("""{"provider":"advid","token":"before-the-flood","deviceId":"flood-player"}"""));
        using var document = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.GetProperty("access").GetString()!;
    }

    /// <summary>A sign-in, a score and a board over the player's open connection; each as "what status".</summary>
    private static async Task<string[]> PlayAsync(HttpClient player, string access)
    {
        var answers = new List<string>();
        foreach (var (path, body, bearer) in new[]
        {
            ("/auth/", """{"provider":"advid","token":"during-the-flood","deviceId":"flood-player-2"}""", (string?)null),
            ("/api/leaderboard/updateScore", """{"score":77}""", access),
            ("/api/leaderboard/", """{"period":"week"}""", access),
        })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = Json(body) };
            if (bearer != null)
            {
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
            }

            try
            {
                using var response = await player.SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                answers.Add($"{path} {(int)response.StatusCode}{(text.Contains("\"error\"", StringComparison.Ordinal) ? " with an error" : "")}");
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                answers.Add($"{path} failed ({exception.Message})");
            }
        }

        return [.. answers];
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    private static async Task<string> SignInAsync(Uri address)
    {
        using var http = FreshClient(address);
        try
        {
            using var response = await http.PostAsync("/auth/", Json("""{"provider":"advid","token":"after-the-flood","deviceId":"flood-device"}"""));
            var body = await response.Content.ReadAsStringAsync();
            return response.IsSuccessStatusCode && body.Contains("\"access\"", StringComparison.Ordinal)
                ? "200 with tokens"
                : $"{(int)response.StatusCode} {body}";
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
        {
            return "failed: " + exception.Message;
        }
    }

    // A client of its own, so each probe opens a new connection as a new player would.
    private static HttpClient FreshClient(Uri address) =>
        new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { BaseAddress = address, Timeout = _probeTimeout };

    private static int? OwnOpenFilesLimit()
    {
        try
        {
            var line = File.ReadLines("/proc/self/limits").FirstOrDefault(text => text.StartsWith("Max open files", StringComparison.Ordinal));
            var soft = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
            return int.TryParse(soft, CultureInfo.InvariantCulture, out var value) ? value : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static bool Target(string name, bool met)
    {
        Console.WriteLine($"{(met ? "PASS" : "FAIL")} {name}");
        return met;
    }
}
