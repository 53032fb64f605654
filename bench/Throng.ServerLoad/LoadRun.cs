using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Throng.ServerLoad;

/// <summary>
/// Leaderboard reads and score updates against a real server process on loopback, each phase
/// bounded by a request count and a time, reporting requests per second and latencies; then a
/// burst of concurrent updates from many clients, after which every one of those players' best
/// must be on the boards. Ends with the targets met or missed and exit code 0 or 1.
/// </summary>
public static class LoadRun
{
    public const string Help = """
        Usage: Throng.ServerLoad [options]

          --database KIND      sqlite (default) or postgres
          --connection TEXT    PostgreSQL connection string (with --database postgres)
          --seconds N          most seconds per phase (default 10)
          --max-requests N     most requests per phase (default 200000)
          --workers N          concurrent requests in the read and update phases (default 16)
          --runs N             read and update phases run N times; best and median are reported (default 1)
          --warmup N           seconds of reads and updates before the first run, not counted (default 2)
          --clients N          players updating at once in the burst (default 100)
          --updates N          updates in the burst, shared among the clients (default 10000)

          --idle-connections N instead of the above, open N idle connections to the server, hold them,
                               close them, then check the server still answers /health and a sign-in
          --hold-seconds N     how long the idle connections are held (default 10)
          --server-open-files N  run the server under this descriptor limit (ulimit -n), e.g. below N
        """;

    private const int Players = 200;

    // Burst scores lie above every score of the other phases, so the burst's players are the
    // top of every board and their bests can be read back from it.
    private const int BurstScoreBase = 1_000_000_000;

    private const double ReadsPerSecond = 20_000;
    private const double ReadP99Ms = 10;
    private const double UpdatesPerSecond = 5_000;

    public static async Task<int> MainAsync(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(Help);
            return 0;
        }

        var database = args.SkipWhile(arg => arg != "--database").Skip(1).FirstOrDefault() ?? "sqlite";
        var connection = args.SkipWhile(arg => arg != "--connection").Skip(1).FirstOrDefault();
        if (args is ["--hold", var port, var count, var hold])
        {
            return await IdleFlood.HoldAsync(int.Parse(port, CultureInfo.InvariantCulture), int.Parse(count, CultureInfo.InvariantCulture), int.Parse(hold, CultureInfo.InvariantCulture));
        }

        if (Option(args, "--idle-connections", 0) is var idle and > 0)
        {
            var openFiles = Option(args, "--server-open-files", 0);
            return await IdleFlood.RunAsync(idle, Option(args, "--hold-seconds", 10), openFiles > 0 ? openFiles : null, database, connection);
        }

        var seconds = Option(args, "--seconds", 10);
        var maxRequests = Option(args, "--max-requests", 200_000);
        var workers = Option(args, "--workers", 16);
        var runs = Option(args, "--runs", 1);
        var warmup = Option(args, "--warmup", 2);
        var clients = Math.Min(Option(args, "--clients", 100), 100);
        var updates = Option(args, "--updates", 10_000);

        // A PostgreSQL run gets a schema of its own, so earlier runs' players and scores never
        // mix into its figures or its check of the burst.
        await using var schema = database == "postgres" ? await ThrowawaySchema.CreateAsync(connection ?? throw new ArgumentException("--database postgres needs --connection")) : null;
        await using var server = await ServerProcess.StartAsync(database, schema?.ConnectionString ?? connection);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(workers, clients) }) { BaseAddress = server.Address };
        var tokens = await SignInPlayersAsync(http, "load", Players, i => i * 13);
        Console.WriteLine($"server {server.Address} ({database}), {Players} players, {workers} workers, at most {seconds} s or {maxRequests} requests per phase, {runs} run(s)");

        // The server compiles its code as it first runs it; that time is no part of its figures.
        await PhaseAsync(server, http, tokens, workers, warmup, maxRequests, (_, _) => ("/api/leaderboard/", """{"period":"month"}"""));
        await PhaseAsync(server, http, tokens, workers, warmup, maxRequests, (worker, i) => ("/api/leaderboard/updateScore", $$"""{"score":{{(worker * 7919) + i}}}"""));

        var readRuns = new List<PhaseResult>();
        var updateRuns = new List<PhaseResult>();
        for (var run = 1; run <= runs; run++)
        {
            var reads = await PhaseAsync(server, http, tokens, workers, seconds, maxRequests, (_, _) => ("/api/leaderboard/", """{"period":"week"}"""));
            Report($"run {run} leaderboard reads", reads);
            readRuns.Add(reads);
            var offset = run * 1_000_000;
            var writes = await PhaseAsync(server, http, tokens, workers, seconds, maxRequests, (worker, i) => ("/api/leaderboard/updateScore", $$"""{"score":{{offset + (worker * 7919) + i}}}"""));
            Report($"run {run} score updates", writes);
            updateRuns.Add(writes);
        }

        var (burstSeconds, lost) = await BurstAsync(http, clients, updates);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"burst: {updates} updates from {clients} clients in {burstSeconds:0.0} s, {lost.Count} lost"));
        foreach (var line in lost.Take(20))
        {
            Console.WriteLine("  " + line);
        }

        if (runs > 1)
        {
            Summary("leaderboard reads", readRuns);
            Summary("score updates", updateRuns);
        }

        var bestReads = readRuns.MaxBy(result => result.PerSecond);
        var bestUpdates = updateRuns.MaxBy(result => result.PerSecond);
        var met = true;
        met &= Target("no request failed", readRuns.Concat(updateRuns).Sum(result => result.Failures) == 0);
        met &= Target("every burst update kept", lost.Count == 0);
        if (database == "sqlite")
        {
            met &= Target(string.Create(CultureInfo.InvariantCulture, $"leaderboard reads >= {ReadsPerSecond:0} per second with p99 <= {ReadP99Ms:0} ms (best run)"), readRuns.Any(result => result.PerSecond >= ReadsPerSecond && result.P99Ms <= ReadP99Ms));
            met &= Target(string.Create(CultureInfo.InvariantCulture, $"score updates >= {UpdatesPerSecond:0} per second (best run)"), bestUpdates.PerSecond >= UpdatesPerSecond);
        }
        else
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{database}: figures only, best run: {bestReads.PerSecond:0} reads per second (p99 {bestReads.P99Ms:0.00} ms), {bestUpdates.PerSecond:0} updates per second"));
        }

        return met ? 0 : 1;
    }

    /// <summary>
    /// Every client signs in as a player of its own and sends its share of random scores one
    /// after another, all clients at once. Answers the time taken and every player whose best
    /// on any board is not the best it sent.
    /// </summary>
    private static async Task<(double Seconds, List<string> Lost)> BurstAsync(HttpClient http, int clients, int updates)
    {
        var tokens = await SignInPlayersAsync(http, "burst", clients, null);
        // Each client writes only its own slot, so this array needs no lock, while the list of
        // losses is shared by all clients and does.
        var sent = new int[clients];
        var lost = new List<string>();
        var timer = Stopwatch.StartNew();
        var burst = Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            // Seeded by the client's number, so each client sends the same scores in every burst.
            var random = new Random(client);
            // Deals the updates out in turn: of 100 clients, client 3 sends numbers 3, 103, 203
            // and so on. With fewer updates than clients the last ones send nothing, and their
            // best stays 0.
            for (var i = client; i < updates; i += clients)
            {
                // The highest possible score is 1,999,999,998, which still fits the int that the
                // boards are read back into.
                var score = BurstScoreBase + random.Next(1_000_000_000 - 1);
                try
                {
                    await PostAsync(http, "/api/leaderboard/updateScore", $$"""{"score":{{score}}}""", tokens[client]);
                    // Raised only once the server has accepted the score, so a refused update is
                    // not also expected on the boards.
                    sent[client] = Math.Max(sent[client], score);
                }
                catch (HttpRequestException exception)
                {
                    lock (lost)
                    {
                        lost.Add($"burst-{client}: {exception.Message}");
                    }
                }
            }
        }));
        // A burst that takes over two minutes ends the whole run with a TimeoutException instead
        // of hanging.
        await Task.WhenAll(burst).WaitAsync(TimeSpan.FromMinutes(2));
        // Taken before the boards are read, so the check is no part of the burst's time.
        var seconds = timer.Elapsed.TotalSeconds;

        foreach (var period in new[] { "week", "month", "ever" })
        {
            using var document = JsonDocument.Parse(await PostAsync(http, "/api/leaderboard/", $$"""{"period":"{{period}}"}""", tokens[0]));
            var board = document.RootElement.GetProperty("playersList").EnumerateArray().ToDictionary(line => line.GetProperty("n").GetString()!, line => line.GetProperty("s").GetInt32());
            for (var client = 0; client < clients; client++)
            {
                // The name must match the one SignInPlayersAsync builds, and the score must be
                // exactly the best one sent. Clients without an accepted update are skipped.
                if (sent[client] > 0 && (!board.TryGetValue("Burst " + client, out var best) || best != sent[client]))
                {
                    lost.Add($"burst-{client} on the {period} board: sent best {sent[client]}, board has {(board.TryGetValue("Burst " + client, out var shown) ? shown : "nothing")}");
                }
            }
        }

        return (seconds, lost);
    }

    /// <summary>
    /// Signs the players in one after another, names each and returns their access tokens in player
    /// order. A null score function leaves them without a score, as the burst needs, so that only
    /// its own updates count.
    /// </summary>
    private static async Task<string[]> SignInPlayersAsync(HttpClient http, string kind, int count, Func<int, int>? score)
    {
        var tokens = new string[count];
        for (var i = 0; i < count; i++)
        {
            var answer = await PostAsync(http, "/auth/", $$"""{"provider":"advid","token":"{{kind}}-{{i}}","deviceId":"{{kind}}-device-{{i}}"}""", null);
            using var document = JsonDocument.Parse(answer);
            tokens[i] = document.RootElement.GetProperty("access").GetString()!;
            // Kind "burst" and number 7 give "Burst 7"; the burst's check looks players up under
            // this form.
            var name = char.ToUpperInvariant(kind[0]) + kind[1..] + " " + i;
            await PostAsync(http, "/api/user/updateName", $$"""{"name":"{{name}}"}""", tokens[i]);
            if (score != null)
            {
                await PostAsync(http, "/api/leaderboard/updateScore", $$"""{"score":{{score(i)}}}""", tokens[i]);
            }
        }

        return tokens;
    }

    /// <summary>
    /// Runs the workers until the time is up or the requests are used up, whichever comes first.
    /// The request function gets the worker's number and that worker's own request count, and gives
    /// the path and body to send.
    /// </summary>
    private static async Task<PhaseResult> PhaseAsync(ServerProcess server, HttpClient http, string[] tokens, int workers, int seconds, int maxRequests, Func<int, int, (string Path, string Body)> request)
    {
        var serverTime = server.ProcessorTime;
        var clientTime = Process.GetCurrentProcess().TotalProcessorTime;
        var deadline = Stopwatch.StartNew();
        var issued = 0;
        var failures = 0;
        // One list per worker, so latencies are added without a lock and merged only after all
        // workers have ended.
        var latencies = new List<double>[workers];
        var tasks = new Task[workers];
        for (var w = 0; w < workers; w++)
        {
            // The lambda needs a copy of its own, since a for loop's variable is shared by all the
            // lambdas that capture it.
            var worker = w;
            latencies[worker] = [];
            tasks[worker] = Task.Run(async () =>
            {
                // The counter may pass the limit by one per worker, 200,016 for 16 workers, but a
                // worker that draws a number above it sends nothing. Time is checked only between
                // requests, so one in flight is still finished.
                for (var i = 0; deadline.Elapsed.TotalSeconds < seconds && Interlocked.Increment(ref issued) <= maxRequests; i++)
                {
                    var (path, body) = request(worker, i);
                    var started = Stopwatch.GetTimestamp();
                    try
                    {
                        // Spreads the requests over the players: with 16 workers and 200 tokens,
                        // worker 3 uses player 195 for request 12 and 211 % 200 = 11 for request
                        // 13.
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
        // Includes the requests finished after the deadline, so the rate is divided by the time
        // really taken.
        var elapsed = deadline.Elapsed.TotalSeconds;
        serverTime = server.ProcessorTime - serverTime;
        clientTime = Process.GetCurrentProcess().TotalProcessorTime - clientTime;
        var all = latencies.SelectMany(list => list).Order().ToArray();
        // Only successful requests have a latency, so failures are left out of the completed
        // count, the rate and the percentiles.
        return new PhaseResult(all.Length, failures, elapsed, Percentile(all, 0.50), Percentile(all, 0.99), PerRequestUs(serverTime, all.Length), PerRequestUs(clientTime, all.Length));
    }

    private static double PerRequestUs(TimeSpan time, int requests) => requests == 0 ? 0 : time.TotalMicroseconds / requests;

    /// <summary>
    /// Takes the value at the nearest rank, from an array sorted in ascending order: for 150 values
    /// p99 is Ceiling(148.5) - 1 = index 148, the second largest. An empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * share) - 1)];

    private static async Task<string> PostAsync(HttpClient http, string path, string body, string? token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null)
        {
            message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        }

        using var response = await http.SendAsync(message);
        var text = await response.Content.ReadAsStringAsync();
        // An answer counts as failed even with a success status when its body contains "error" in
        // quotes, so the whole text is read before judging.
        return response.IsSuccessStatusCode && !text.Contains("\"error\"", StringComparison.Ordinal)
            ? text
            : throw new HttpRequestException($"{path} answered {(int)response.StatusCode}: {text}");
    }

    private static void Report(string name, PhaseResult result) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {result.Completed} in {result.Seconds:0.0} s = {result.PerSecond:0} per second, p50 {result.P50Ms:0.00} ms, p99 {result.P99Ms:0.00} ms, {result.Failures} failed; processor per request: server {result.ServerUs:0} us, load tool {result.ClientUs:0} us"));

    private static void Summary(string name, List<PhaseResult> results)
    {
        // Ascending order puts the best rate last but the best p99 first. The two may come from
        // different runs.
        var rates = results.Select(result => result.PerSecond).Order().ToArray();
        var p99s = results.Select(result => result.P99Ms).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} over {results.Count} runs: best {rates[^1]:0} per second, median {Median(rates):0}; p99 best {p99s[0]:0.00} ms, median {Median(p99s):0.00} ms"));
    }

    /// <summary>
    /// Needs sorted input; an even count averages the middle two, so 3, 5, 9, 11 gives 7.
    /// </summary>
    private static double Median(double[] sorted) => sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;

    private static bool Target(string name, bool met)
    {
        Console.WriteLine($"{(met ? "PASS" : "FAIL")} {name}");
        return met;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var index = Array.IndexOf(args, name);
        // A missing, unreadable, zero or negative value gives the fallback, so --runs 0 means one
        // run and --warmup 0 still warms up for 2 seconds.
        return index >= 0 && index + 1 < args.Length && int.TryParse(args[index + 1], CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
    }

    /// <summary>The processor times per request tell where the time goes even on a busy machine, where the rates do not.</summary>
    private readonly record struct PhaseResult(int Completed, int Failures, double Seconds, double P50Ms, double P99Ms, double ServerUs, double ClientUs)
    {
        public double PerSecond => Completed / Seconds;
    }
}
