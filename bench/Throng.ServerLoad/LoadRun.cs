using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Throng.ServerLoad;

/// <summary>
/// Leaderboard reads and score updates against a real server process on loopback, each phase
/// bounded by a request count and a time, reporting requests per second and the 99th
/// percentile latency.
/// </summary>
public static class LoadRun
{
    private const int Players = 200;

    public static async Task<int> MainAsync(string[] args)
    {
        var seconds = Option(args, "--seconds", 10);
        var maxRequests = Option(args, "--max-requests", 200_000);
        var workers = Option(args, "--workers", 16);
        var database = args.SkipWhile(arg => arg != "--database").Skip(1).FirstOrDefault() ?? "sqlite";
        var connection = args.SkipWhile(arg => arg != "--connection").Skip(1).FirstOrDefault();

        await using var server = await ServerProcess.StartAsync(database, connection);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers }) { BaseAddress = server.Address };
        var tokens = await SignInPlayersAsync(http);
        Console.WriteLine($"server {server.Address} ({database}), {Players} players, {workers} workers, at most {seconds} s or {maxRequests} requests per phase");

        var reads = await PhaseAsync(http, tokens, workers, seconds, maxRequests, (_, _) => ("/api/leaderboard/", """{"period":"week"}"""));
        Report("leaderboard reads", reads);
        var updates = await PhaseAsync(http, tokens, workers, seconds, maxRequests, (worker, i) => ("/api/leaderboard/updateScore", $$"""{"score":{{(worker * 7919) + i}}}"""));
        Report("score updates", updates);
        return reads.Failures + updates.Failures == 0 ? 0 : 1;
    }

    private static async Task<string[]> SignInPlayersAsync(HttpClient http)
    {
        var tokens = new string[Players];
        for (var i = 0; i < Players; i++)
        {
            var answer = await PostAsync(http, "/auth/", $$"""{"provider":"advid","token":"load-{{i}}","deviceId":"load-device-{{i}}"}""", null);
            using var document = JsonDocument.Parse(answer);
            tokens[i] = document.RootElement.GetProperty("access").GetString()!;
            await PostAsync(http, "/api/user/updateName", $$"""{"name":"Load {{i}}"}""", tokens[i]);
            await PostAsync(http, "/api/leaderboard/updateScore", $$"""{"score":{{i * 13}}}""", tokens[i]);
        }

        return tokens;
    }

    private static async Task<PhaseResult> PhaseAsync(HttpClient http, string[] tokens, int workers, int seconds, int maxRequests, Func<int, int, (string Path, string Body)> request)
    {
        var deadline = Stopwatch.StartNew();
        var issued = 0;
        var failures = 0;
        var latencies = new List<double>[workers];
        var tasks = new Task[workers];
        for (var w = 0; w < workers; w++)
        {
            var worker = w;
            latencies[worker] = [];
            tasks[worker] = Task.Run(async () =>
            {
                for (var i = 0; deadline.Elapsed.TotalSeconds < seconds && Interlocked.Increment(ref issued) <= maxRequests; i++)
                {
                    var (path, body) = request(worker, i);
                    var started = Stopwatch.GetTimestamp();
                    try
                    {
                        await PostAsync(http, path, body, tokens[(worker + (i * workers)) % tokens.Length]);
                        latencies[worker].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    }
                    catch (HttpRequestException)
                    {
                        Interlocked.Increment(ref failures);
                    }
                }
            });
        }

        await Task.WhenAll(tasks);
        var all = latencies.SelectMany(list => list).Order().ToArray();
        return new PhaseResult(all.Length, failures, deadline.Elapsed.TotalSeconds, all.Length == 0 ? 0 : all[(int)Math.Min(all.Length - 1, Math.Ceiling(all.Length * 0.99) - 1)]);
    }

    private static async Task<string> PostAsync(HttpClient http, string path, string body, string? token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null)
        {
            message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        }

        using var response = await http.SendAsync(message);
        var text = await response.Content.ReadAsStringAsync();
        return response.IsSuccessStatusCode && !text.Contains("\"error\"", StringComparison.Ordinal)
            ? text
            : throw new HttpRequestException($"{path} answered {(int)response.StatusCode}: {text}");
    }

    private static void Report(string name, PhaseResult result) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {result.Completed} in {result.Seconds:0.0} s = {result.Completed / result.Seconds:0} per second, p99 {result.P99Ms:0.00} ms, {result.Failures} failed"));

    private static int Option(string[] args, string name, int fallback)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length && int.TryParse(args[index + 1], CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
    }

    private readonly record struct PhaseResult(int Completed, int Failures, double Seconds, double P99Ms);
}
