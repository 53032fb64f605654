/*
 * Drives the server into three kinds of trouble: a store that throws, requests the host itself
 * refuses, and a client that leaves halfway through its body. Each test compares the answer where
 * there is one, then reads the captured log for the matching RequestLog and FailureAnswers lines.
 * Store failures come from FailingStore, slipped in through the wrap argument; the broken-off
 * upload comes from HalfThenNever, with WaitForAsync polling for what happens on other threads.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Hosting;

/// <summary>What goes wrong is answered in the protocol's shapes, and the log says what was sent, once per request.</summary>
public sealed class FailureTests
{
    /// <summary>
    /// Compared with the whole body, so a changed word or field order in the server's answer shows
    /// up here.
    /// </summary>
    private const string DatabaseShape = """{"code":"DatabaseUnavailable","name":"DatabaseError","message":"the database cannot be used just now; try again later"}""";
    private const string InternalShape = """{"code":"InternalError","name":"ServerError","message":"the server failed to answer this request"}""";
    private const string SignIn = """{"provider":"advid","token":"ad-id","deviceId":"device-1"}""";

    /// <summary>
    /// The sign-in row carries no token, since signing in is itself the call that fails. The last
    /// row throws an exception that is not the database's, and so expects the internal error in
    /// place of the database one.
    /// </summary>
    [Theory]
    [InlineData("/auth/", SignIn, false, true, DatabaseShape)]
    [InlineData("/api/leaderboard/updateScore", """{"score":5}""", true, true, DatabaseShape)]
    [InlineData("/api/leaderboard/", """{"period":"week"}""", true, true, DatabaseShape)]
    [InlineData("/api/user/updateName", """{"name":"Ann"}""", true, false, InternalShape)]
    public async Task AFailureUnderARequest_Answers500InTheProtocolsShape_AndIsLoggedAs500_InOneLineEach(string path, string body, bool signedIn, bool database, string shape)
    {
        FailingStore? store = null;
        // The lambda keeps hold of the wrapper when the container creates it. The test relies on
        // that happening during start-up, because the sign-in row uses the variable before any
        // request was sent.
        await using var server = await ServerUnderTest.StartAsync(wrap: real => store = new FailingStore(real));
        // Has to come before Failure is set, or the sign-in would fail as well.
        var access = signedIn ? (await server.SignInAsync("ad-id")).Access : null;
        store!.Failure = database
            ? () => new SqliteException("SQLite Error 11: 'database disk image is malformed'.", 11)
            : () => new InvalidOperationException("a fault of the server's own");

        // More than one round is needed to tell the first failure, logged with its stack, from the
        // repeats.
        for (var i = 0; i < 3; i++)
        {
            (await server.PostAsync(path, body, access)).AssertBody(shape, HttpStatusCode.InternalServerError);
        }

        // The space after the path ends the match: without it "/api/leaderboard/" would also pick
        // up lines of "/api/leaderboard/updateScore". The filter leaves out the line of the
        // preparatory sign-in too.
        var lines = server.Log.Lines.Where(line => line.Contains($"Path={path} ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, lines.Count(line => line.StartsWith("Throng.Server.Hosting.RequestLog ", StringComparison.Ordinal) && line.Contains(" Status=500 ", StringComparison.Ordinal)));
        var failures = lines.Where(line => line.StartsWith("Throng.Server.Hosting.FailureAnswers ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, failures.Length);
        Assert.All(failures, line => Assert.Contains(database ? "failed: SqliteException: SQLite Error 11: 'database disk image is malformed'." : "failed: InvalidOperationException: a fault of the server's own", line));

        // The stack once, for the first of its kind; the rest are one short line each.
        Assert.Single(failures, line => line.Contains("   at ", StringComparison.Ordinal));
        // The length bound catches a repeat that carries a long trace in some other format.
        Assert.All(failures.Skip(1), line => Assert.True(line.Length < 400, line));
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("unhandled exception", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Known paths called with the wrong method give 405, unknown paths 404; neither kind needs a
    /// token here.
    /// </summary>
    [Theory]
    [InlineData("GET", "/auth/", HttpStatusCode.MethodNotAllowed, "MethodNotAllowed")]
    [InlineData("GET", "/api/leaderboard/updateScore", HttpStatusCode.MethodNotAllowed, "MethodNotAllowed")]
    [InlineData("POST", "/api/leaderboard/nowhere", HttpStatusCode.NotFound, "NotFound")]
    [InlineData("GET", "/", HttpStatusCode.NotFound, "NotFound")]
    public async Task TheHostsOwnRefusals_CarryAnError_AndAreLoggedWithTheirStatus(string method, string path, HttpStatusCode status, string error)
    {
        await using var server = await ServerUnderTest.StartAsync();

        using var response = await server.Client.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent("{}") });

        // With two dollar signs only double braces insert a value, so the single ones are the
        // JSON's own.
        new Answer(response.StatusCode, await response.Content.ReadAsStringAsync()).AssertBody($$"""{"error":"{{error}}"}""", status);
        Assert.Contains(server.Log.Lines, line => line.StartsWith("Throng.Server.Hosting.RequestLog ", StringComparison.Ordinal) && line.Contains($"Path={path} Status={(int)status} ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AClientThatGoesAwayMidBody_IsLoggedAs499_WithoutAFailure()
    {
        await using var server = await ServerUnderTest.StartAsync();
        var (access, _) = await server.SignInAsync("ad-id");
        var body = new HalfThenNever("{\"level\":");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/user/updateLevel") { Content = body };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + access);
        using var gone = new CancellationTokenSource();

        // Not awaited yet: the request has to be under way while the test waits and then cancels.
        var sending = server.Client.SendAsync(request, gone.Token);
        // Cancelling earlier could end the request before the server had begun to read the body,
        // which is a different case.
        await WaitForAsync(() => body.Sent);
        await gone.CancelAsync();
        // ThrowsAny accepts derived types, and HttpClient reports a cancellation as
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => sending);

        // The client gets its exception without waiting for the server, so the log line may come
        // later.
        await WaitForAsync(() => server.Log.Lines.Any(line => line.Contains("Path=/api/user/updateLevel ", StringComparison.Ordinal)));
        Assert.Contains(server.Log.Lines, line => line.Contains("Path=/api/user/updateLevel Status=499 ", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Log.Lines, line => line.StartsWith("Throng.Server.Hosting.FailureAnswers ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Polls up to 500 times, 10 ms apart, so roughly five seconds at least; the final assertion
    /// turns a timeout into a failed test.
    /// </summary>
    private static async Task WaitForAsync(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++)
        {
            await Task.Delay(10);
        }

        Assert.True(condition());
    }

    /// <summary>The start of a body, then nothing until the client gives up.</summary>
    private sealed class HalfThenNever(string first) : HttpContent
    {
        /// <summary>
        /// Written by the thread that sends the body and read by the polling test, hence volatile.
        /// </summary>
        private volatile bool _sent;

        public bool Sent => _sent;

        /// <summary>
        /// The base class requires this overload. The work is in the one that takes a token, since
        /// only a token can end its wait.
        /// </summary>
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context, CancellationToken cancellationToken)
        {
            await stream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(first), cancellationToken);
            // Flushed before the flag is set, so that Sent means the bytes have left this side.
            await stream.FlushAsync(cancellationToken);
            _sent = true;
            // Keeps the body open with no end in sight; only cancellation gets past this line.
            await Task.Delay(Timeout.Infinite, cancellationToken);
        }

        /// <summary>
        /// False means the length is unknown, so the client announces none and streams the body as
        /// it is written.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
