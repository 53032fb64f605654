/*
 * Checks how the command line, the environment and a settings file combine into server settings,
 * and how bad input is refused. The tests go through the Parse helper, which splits a line into
 * arguments and looks variables up in a dictionary, so the real environment of the machine plays
 * no part. The lifetime rule is the exception: it is tested on SettingsCheck directly with
 * settings built by hand.
 */
using Throng.Server.Hosting;

namespace Throng.Server.Tests.Hosting;

public sealed class CommandLineTests
{
    private static readonly Dictionary<string, string> _noEnvironment = [];

    /// <summary>
    /// The text is compared whole, so rewording a message in the server means changing its row
    /// here. The port rows cover text, a number above the range and one below it; "--port" alone
    /// covers an option at the end of the line with no value after it.
    /// </summary>
    [Theory]
    [InlineData("--port abc", "--port takes a whole number from 0 to 65535 (got \"abc\")")]
    [InlineData("--port 70000", "--port takes a whole number from 0 to 65535 (got \"70000\")")]
    [InlineData("--port -1", "--port takes a whole number from 0 to 65535 (got \"-1\")")]
    [InlineData("--database mysql", "--database takes sqlite or postgres (got \"mysql\")")]
    [InlineData("--database postgres", "a PostgreSQL database needs a connection string (--connection or THRONG_SERVER_CONNECTION)")]
    [InlineData("--host example.org", "the host must be an IP address or localhost (got \"example.org\")")]
    [InlineData("--port", "--port needs a value")]
    [InlineData("--max-connections 0", "--max-connections takes a positive whole number (got \"0\")")]
    [InlineData("--max-connections lots", "--max-connections takes a positive whole number (got \"lots\")")]
    [InlineData("--verbose", "unknown option \"--verbose\" (see --help)")]
    [InlineData("--settings /nonexistent/throng.json", "--settings \"/nonexistent/throng.json\" cannot be read: Could not find a part of the path '/nonexistent/throng.json'.")]
    public void BadValue_IsOneLineNamingIt(string line, string message)
    {
        var refusal = Assert.Throws<ServerSettingsException>(() => Parse(line, _noEnvironment));

        Assert.Equal(message, refusal.Message);
    }

    [Fact]
    public void CommandLine_OverridesTheEnvironment_WhichOverridesTheDefaults()
    {
        // Port and signing key are also given on the line, so they show which source wins; the
        // other four come from here alone and show that the environment beats the defaults.
        var environment = new Dictionary<string, string>
        {
            ["THRONG_SERVER_PORT"] = "6000",
            ["THRONG_SERVER_HOST"] = "0.0.0.0",
            ["THRONG_SERVER_DATABASE"] = "postgres",
            ["THRONG_SERVER_CONNECTION"] = "Host=127.0.0.1",
            ["THRONG_SERVER_SIGNING_KEY"] = "from-environment",
            ["THRONG_SERVER_MAX_CONNECTIONS"] = "9000",
        };

        var settings = Parse("--port 7000 --signing-key from-line", environment)!;

        Assert.Equal((7000, "0.0.0.0", DatabaseKind.Postgres, "Host=127.0.0.1", "from-line", 9000L), (settings.Port, settings.Host, settings.Database, settings.ConnectionString, settings.SigningKey, settings.MaxConnections));
        // An empty line gives no arguments at all, so these are the plain defaults. No connection
        // limit is set among them: null leaves the choice to the server.
        Assert.Equal((5080, DatabaseKind.Sqlite, false, (long?)null), (Parse("", _noEnvironment)!.Port, Parse("", _noEnvironment)!.Database, Parse("", _noEnvironment)!.GenerateSigningKey, Parse("", _noEnvironment)!.MaxConnections));
    }

    [Fact]
    public void SettingsFile_SetsLifetimesLimitsAndRemoteValues()
    {
        var file = Path.GetTempFileName();
        // Only two of the remote values are given, so the test can see what happens to the rest.
        File.WriteAllText(file, """
            // comments are allowed
            { "AccessTokenLifetime": "00:05:00", "RateLimitPermits": 7, "MaxConnections": 500, "RemoteValues": { "TimeMatch": 90, "NullSkin": "Ghost" } }
            """);
        try
        {
            var settings = Parse($"--settings {file} --generate-key", _noEnvironment)!;

            // "00:05:00" reads as five minutes. AdsBonusUnitCount is not in the file, so its 5
            // shows that a partial RemoteValues object keeps the defaults of what it leaves out,
            // and the last value shows that options beside --settings still count.
            Assert.Equal((TimeSpan.FromMinutes(5), 7, 500L, 90L, "Ghost", 5L, true), (settings.AccessTokenLifetime, settings.RateLimitPermits, settings.MaxConnections, settings.RemoteValues.TimeMatch, settings.RemoteValues.NullSkin, settings.RemoteValues.AdsBonusUnitCount, settings.GenerateSigningKey));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>A session is pruned once its refresh tokens are over, so an access token must never outlive them.</summary>
    [Fact]
    public void AccessTokens_ThatLastAsLongAsRefreshTokens_AreRefused()
    {
        // Equal lifetimes are the edge of the rule: 30 days against 30 days is already refused,
        // because the access token must be strictly shorter.
        var settings = new ServerSettings { DataFolder = "server-data", AccessTokenLifetime = TimeSpan.FromDays(30), RefreshTokenLifetime = TimeSpan.FromDays(30) };

        Assert.Equal("the access token lifetime must be shorter than the refresh token lifetime", Assert.Throws<ServerSettingsException>(() => SettingsCheck.Validate(settings)).Message);
    }

    [Fact]
    public void Help_AsksForNoSettings_AndNamesEveryOption()
    {
        // Null is the answer for help, even after a valid option, which is why the other tests put
        // "!" on the result of Parse.
        Assert.Null(Parse("--port 1 --help", _noEnvironment));
        // Written out by hand, so a new option has to be added here to be checked.
        foreach (var option in new[] { "--host", "--port", "--database", "--connection", "--data-dir", "--signing-key", "--generate-key", "--max-connections", "--settings", "--help" })
        {
            Assert.Contains(option, CommandLine.Help);
        }
    }

    /// <summary>
    /// Splits on spaces with no regard to quotes, so a value in a test line cannot contain one. A
    /// variable missing from the dictionary is looked up as null, like one that is not set.
    /// </summary>
    private static ServerSettings? Parse(string line, Dictionary<string, string> environment) =>
        CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), name => environment.GetValueOrDefault(name));
}
