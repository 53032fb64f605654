/*
 * Tests the remote configuration client from fetch to stored copy, using LocalConfigServer as the
 * other end. FetchAsync gets values from ServiceSettings.ServerUrl, Activate makes them readable
 * and keeps them in a file in the test folder, and a later client on the same folder starts from
 * that file. Reads prefer fetched values, then kept ones, then the defaults from SetDefaults.
 * Several tests therefore create clients one after another to imitate restarts, and check
 * GetSource and LogSink for where a value came from and why one was refused.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Platform;

public sealed class RemoteConfigClientTests : CleanStateTest
{
    /// <summary>
    /// Big is 2^53 + 1, which a double cannot hold: read by way of a double it would come back as
    /// 9007199254740992.
    /// </summary>
    private const string ServedConfig = """
        {"TimeMatch": 90, "IsFacebookOffer": true, "NullSkin": "Ninja", "Ratio": 0.25, "Big": 9007199254740993}
        """;

    [Fact]
    public async Task Fetched_values_answer_reads_only_once_activated()
    {
        using var server = new LocalConfigServer(ServedConfig);
        // The extra slash checks that address and path are joined with a single slash, as the
        // recorded request line below shows.
        ServiceSettings.ServerUrl = server.Url + "/";
        using var client = new RemoteConfigClient(Folder.Path);
        // One default is a long and the other an int; both must be readable through GetLong.
        client.SetDefaults(new Dictionary<string, object> { ["TimeMatch"] = 60L, ["AdsBonusUnitCount"] = 5 });

        Assert.True(await client.FetchAsync(TimeSpan.Zero));
        // The fetch has succeeded, yet the default still answers, so values do not change under a
        // running game before Activate.
        Assert.Equal(60, client.GetLong("TimeMatch"));

        Assert.True(client.Activate());

        Assert.Equal(["GET /api/config HTTP/1.1"], server.RequestLines);
        Assert.Equal(90, client.GetLong("TimeMatch"));
        Assert.True(client.GetBool("IsFacebookOffer"));
        Assert.Equal("Ninja", client.GetString("NullSkin"));
        Assert.Equal(0.25, client.GetDouble("Ratio"));
        Assert.Equal(9007199254740993L, client.GetLong("Big"));
        // The server does not send this key, so its default still answers after activation.
        Assert.Equal(5, client.GetLong("AdsBonusUnitCount"));
        // A key with neither a value nor a default reads as empty, false or zero and does not
        // throw.
        Assert.Equal(("", false, 0L, 0.0), (client.GetString("Nothing"), client.GetBool("Nothing"), client.GetLong("Nothing"), client.GetDouble("Nothing")));
        // Nothing was fetched since the last activation, so there is nothing to activate.
        Assert.False(client.Activate());
    }

    [Fact]
    public async Task Activated_values_are_kept_for_the_next_start_and_the_report_says_where_each_came_from()
    {
        // Server and first client are both disposed at the end of this block, so the kept file is
        // what links the two runs.
        using (var server = new LocalConfigServer(ServedConfig))
        {
            ServiceSettings.ServerUrl = server.Url;
            using var firstRun = new RemoteConfigClient(Folder.Path);
            await firstRun.FetchAsync(TimeSpan.Zero);
            firstRun.Activate();
        }

        // Without an address nothing can be fetched, so the 90 below must come from the kept file,
        // ahead of the default 60.
        ServiceSettings.ServerUrl = null;
        using var nextRun = new RemoteConfigClient(Folder.Path);
        nextRun.SetDefaults(new Dictionary<string, object> { ["TimeMatch"] = 60, ["Extra"] = "x" });

        Assert.Equal(90, nextRun.GetLong("TimeMatch"));
        Assert.Contains(new RemoteConfigEntry("TimeMatch", "90", RemoteValueSource.Kept), nextRun.Report());
        Assert.Contains(new RemoteConfigEntry("Extra", "x", RemoteValueSource.Default), nextRun.Report());
        Assert.Equal(RemoteValueSource.None, nextRun.GetSource("Nothing"));

        using var server2 = new LocalConfigServer("""{"TimeMatch": 120}""");
        ServiceSettings.ServerUrl = server2.Url;
        await nextRun.FetchAsync(TimeSpan.Zero);
        nextRun.Activate();

        Assert.Equal(RemoteValueSource.Fetched, nextRun.GetSource("TimeMatch"));
        // An activation replaces the whole set: a key the server no longer sends is gone.
        Assert.Equal(RemoteValueSource.None, nextRun.GetSource("NullSkin"));
        // A third client shows that the second activation also replaced the file: it reads 120 and
        // not the earlier 90.
        using var thirdRun = new RemoteConfigClient(Folder.Path);
        Assert.Equal(120, thirdRun.GetLong("TimeMatch"));
    }

    /// <summary>
    /// In the second case the headers do arrive, so the time-out has to cover reading the body as
    /// well as waiting for the reply to begin.
    /// </summary>
    [Theory]
    [InlineData(LocalConfigServer.Stall.BeforeHeaders)]
    [InlineData(LocalConfigServer.Stall.AfterHeaders)]
    public async Task A_hanging_server_costs_no_more_than_the_time_out(LocalConfigServer.Stall stall)
    {
        using var server = new LocalConfigServer(ServedConfig, stall: stall);
        ServiceSettings.ServerUrl = server.Url;
        // Set before the fetch and kept short; the warning below must quote it as 0.2 s.
        ServiceSettings.FetchTimeout = TimeSpan.FromMilliseconds(200);
        using var client = new RemoteConfigClient(Folder.Path);
        client.SetDefaults(new Dictionary<string, object> { ["TimeMatch"] = 60 });

        var clock = Stopwatch.StartNew();
        // The outer bound only keeps a broken time-out from hanging the test run.
        var fetched = await client.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(10));
        clock.Stop();

        Assert.False(fetched);
        // Far below the server's own patience (it never answers) and the default 3 s time-out.
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(2.5));
        // A timed-out fetch must leave nothing behind to activate, so the default 60 still
        // answers.
        Assert.False(client.Activate());
        Assert.Equal(60, client.GetLong("TimeMatch"));
        Assert.Contains("did not answer within 0.2 s", Assert.Single(LogSink.Warnings));
    }

    /// <summary>
    /// One value that is null or an object spoils the whole answer, unlike a value of the wrong
    /// simple kind, which Activate drops alone. The last case has a good body, so the status by
    /// itself must cause the refusal.
    /// </summary>
    [Theory]
    [InlineData("not json", 200, "not JSON")]
    [InlineData("[1,2]", 200, "not a JSON object")]
    [InlineData("""{"TimeMatch": {"seconds": 90}}""", 200, "\"TimeMatch\" is not a string, number or boolean")]
    [InlineData("""{"TimeMatch": null}""", 200, "\"TimeMatch\" is not a string, number or boolean")]
    [InlineData("""{"TimeMatch": 90}""", 500, "status 500")]
    public async Task A_bad_answer_is_logged_and_leaves_the_current_values(string body, int status, string reason)
    {
        // Leaves 75 in the kept file, so the client below starts with a value that a bad answer
        // could damage.
        await ActivateFrom("""{"TimeMatch": 75}""");
        using var server = new LocalConfigServer(body, status);
        ServiceSettings.ServerUrl = server.Url;
        using var client = new RemoteConfigClient(Folder.Path);
        // Clears what the setup logged, so the single warning counted below belongs to the failed
        // fetch.
        LogSink.Clear();

        Assert.False(await client.FetchAsync(TimeSpan.Zero));

        Assert.False(client.Activate());
        Assert.Equal(75, client.GetLong("TimeMatch"));
        Assert.Contains(reason, Assert.Single(LogSink.Warnings));
    }

    [Fact]
    public async Task Without_a_server_or_with_the_port_closed_the_fetch_fails_without_throwing()
    {
        using var client = new RemoteConfigClient(Folder.Path);
        // This test has not set an address yet, so the first fetch must fail for want of one, with
        // a warning instead of an exception.
        Assert.False(await client.FetchAsync(TimeSpan.Zero));
        Assert.Contains("no server address is configured", Assert.Single(LogSink.Warnings));

        // Now there is an address but nobody listens on it, so the connection itself fails and
        // adds the second warning.
        ServiceSettings.ServerUrl = $"http://127.0.0.1:{ClosedPort()}";
        Assert.False(await client.FetchAsync(TimeSpan.Zero));
        Assert.Equal(2, LogSink.Warnings.Count);
    }

    [Fact]
    public async Task A_fetch_within_the_cache_expiration_does_not_ask_the_server_again()
    {
        using var server = new LocalConfigServer(ServedConfig);
        ServiceSettings.ServerUrl = server.Url;
        using var client = new RemoteConfigClient(Folder.Path);

        // The second call comes well within the hour, so the server must see a single request.
        await client.FetchAsync(TimeSpan.FromHours(1));
        await client.FetchAsync(TimeSpan.FromHours(1));
        Assert.Single(server.RequestLines);

        // A zero expiration makes any earlier fetch too old, so the server is asked a second time.
        await client.FetchAsync(TimeSpan.Zero);
        Assert.Equal(2, server.RequestLines.Count);
    }

    /// <summary>
    /// Conversions worth noting: 2.9 loses its fraction as a long, and a JSON true reads as 1. The
    /// string "2.5" gives the numbers 2 and 2.5 but is false as a boolean, while "TRUE" is true
    /// whatever its case but reads as 0.
    /// </summary>
    [Theory]
    [InlineData("12", "12", true, 12L, 12.0)]
    [InlineData("2.9", "2.9", true, 2L, 2.9)]
    [InlineData("true", "true", true, 1L, 1.0)]
    [InlineData("0", "0", false, 0L, 0.0)]
    [InlineData("\"2.5\"", "2.5", false, 2L, 2.5)]
    [InlineData("\"TRUE\"", "TRUE", true, 0L, 0.0)]
    [InlineData("\"Ninja\"", "Ninja", false, 0L, 0.0)]
    public async Task Each_kind_of_value_reads_as_every_type(string json, string asString, bool asBool, long asLong, double asDouble)
    {
        // With two dollar signs, double braces mark the inserted value and single ones are
        // literal, so 12 gives {"Key": 12}.
        await ActivateFrom($$"""{"Key": {{json}}}""");
        using var client = new RemoteConfigClient(Folder.Path);

        Assert.Equal((asString, asBool, asLong, asDouble), (client.GetString("Key"), client.GetBool("Key"), client.GetLong("Key"), client.GetDouble("Key")));
    }

    /// <summary>
    /// What counts is the value, not how it is spelled: 90.0 passes for an integer default and 90.5
    /// does not, while a whole 2 passes for a float default. A null warning marks the cases that
    /// must be accepted.
    /// </summary>
    [Theory]
    [InlineData(60L, "\"soon\"", "RemoteConfigClient::Activate() rejecting the fetched \"Key\": a string (soon) where the default is an integer")]
    [InlineData(60L, "90.5", "RemoteConfigClient::Activate() rejecting the fetched \"Key\": a number (90.5) where the default is an integer")]
    [InlineData(60, "true", "RemoteConfigClient::Activate() rejecting the fetched \"Key\": a boolean (true) where the default is an integer")]
    [InlineData(true, "1", "RemoteConfigClient::Activate() rejecting the fetched \"Key\": a number (1) where the default is a boolean")]
    [InlineData("Ninja", "5", "RemoteConfigClient::Activate() rejecting the fetched \"Key\": a number (5) where the default is a string")]
    [InlineData(0.25, "\"x\"", "RemoteConfigClient::Activate() rejecting the fetched \"Key\": a string (x) where the default is a number")]
    [InlineData(60L, "90", null)]
    [InlineData(60L, "90.0", null)]
    [InlineData(0.25f, "2", null)]
    [InlineData(true, "false", null)]
    [InlineData("Ninja", "\"Pirate\"", null)]
    public async Task A_fetched_value_of_another_kind_than_its_default_is_rejected_alone(object defaultValue, string json, string? warning)
    {
        using (var server = new LocalConfigServer($$"""{"Key": {{json}}, "Other": 7}"""))
        {
            ServiceSettings.ServerUrl = server.Url;
            using var client = new RemoteConfigClient(Folder.Path);
            client.SetDefaults(new Dictionary<string, object> { ["Key"] = defaultValue, ["Other"] = 3 });
            // The fetch succeeds even with a value of the wrong kind; the comparison with the
            // defaults comes in Activate.
            Assert.True(await client.FetchAsync(TimeSpan.Zero));
            LogSink.Clear();

            // Still true when Key is rejected, because Other is activated in the same call.
            Assert.True(client.Activate());

            Assert.Equal(warning == null ? [] : [warning], LogSink.Warnings);
            Assert.Equal(warning == null ? RemoteValueSource.Fetched : RemoteValueSource.Default, client.GetSource("Key"));
            Assert.Equal(7, client.GetLong("Other"));
        }

        // The new client has no defaults, so None shows that a rejected value was not written to
        // the kept file, while the 7 for Other was.
        ServiceSettings.ServerUrl = null;
        using var nextRun = new RemoteConfigClient(Folder.Path);
        Assert.Equal(warning == null ? RemoteValueSource.Kept : RemoteValueSource.None, nextRun.GetSource("Key"));
        Assert.Equal(7, nextRun.GetLong("Other"));
    }

    [Fact]
    public void A_kept_value_of_another_kind_than_its_default_is_ignored_alone()
    {
        // Written by hand, so the wrong kind gets into the kept file without passing through
        // Activate.
        File.WriteAllText(Folder.File(RemoteConfigClient.KeptFileName), """{"TimeMatch": "soon", "Other": 7}""");
        using var client = new RemoteConfigClient(Folder.Path);

        // The kind of a kept value can be judged once its default is known, so the check and its
        // warning belong to this call. "soon" gives way to 60, while the kept 7 still beats the
        // default 3.
        client.SetDefaults(new Dictionary<string, object> { ["TimeMatch"] = 60, ["Other"] = 3 });

        Assert.Equal((60L, RemoteValueSource.Default), (client.GetLong("TimeMatch"), client.GetSource("TimeMatch")));
        Assert.Equal((7L, RemoteValueSource.Kept), (client.GetLong("Other"), client.GetSource("Other")));
        Assert.Equal(["RemoteConfigClient::SetDefaults() ignoring the kept \"TimeMatch\": a string (soon) where the default is an integer"], LogSink.Warnings);
    }

    [Fact]
    public void A_damaged_kept_file_is_ignored_with_a_warning()
    {
        // The JSON breaks off in the middle, as after an interrupted write. Creating the client
        // must not throw, and the default takes over.
        File.WriteAllText(Folder.File(RemoteConfigClient.KeptFileName), "{\"TimeMatch\":");
        using var client = new RemoteConfigClient(Folder.Path);
        client.SetDefaults(new Dictionary<string, object> { ["TimeMatch"] = 60 });

        Assert.Equal(60, client.GetLong("TimeMatch"));
        Assert.Single(LogSink.Warnings);
    }

    /// <summary>
    /// Fetches and activates a body with a client and server of its own, so that callers find it in
    /// the kept file. ServerUrl still points at the stopped server afterwards, so a caller that
    /// wants to fetch must set it again.
    /// </summary>
    private async Task ActivateFrom(string body)
    {
        using var server = new LocalConfigServer(body);
        ServiceSettings.ServerUrl = server.Url;
        using var client = new RemoteConfigClient(Folder.Path);
        Assert.True(await client.FetchAsync(TimeSpan.Zero));
        client.Activate();
    }

    /// <summary>
    /// Binds to a port the system picks, notes its number and releases it, which gives an address
    /// where a connection is refused because nothing listens.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
