/*
 * Drives the health endpoint into its two failure paths and checks both the answer and the log
 * line. The first test fills a real SQLite file through one server, stops it, overwrites pages on
 * disk and starts a second server on the same file. The second wraps the store of a running server
 * so that its calls fail on demand. In both the client gets the same short body with status 503,
 * while the cause appears only in the log.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Api;

/// <summary>/health asks the database: a file with damaged pages, or a database that fails, is reported unhealthy.</summary>
public sealed class HealthTests
{
    private const string Unhealthy = """{"status":"unhealthy","error":"DatabaseUnavailable"}""";

    [Theory]
    [InlineData("users")]
    [InlineData("sessions_by_user_device")]
    public async Task AFileWithDamagedPages_IsUnhealthy_AndTheLogSaysWhy(string damaged)
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Sqlite);
        // The inner block disposes the first server before the file is touched, so no running
        // server holds the database while its pages are overwritten.
        await using (var first = await ServerUnderTest.StartOnAsync(store.Settings()))
        {
            // Distinct credentials and devices give 300 separate accounts, which puts plenty of
            // rows behind both the table and the index.
            for (var i = 0; i < 300; i++)
            {
                await first.SignInAsync("credential-" + i, "device-" + i);
            }
        }

        await DamagePagesAsync(store.DatabasePath, damaged);
        // The server must still start on the damaged file; the damage is to be reported by the
        // health check, not by a failed start.
        await using var server = await ServerUnderTest.StartOnAsync(store.Settings());

        var answer = await server.Client.GetAsync("/health");

        new Answer(answer.StatusCode, await answer.Content.ReadAsStringAsync()).AssertBody(Unhealthy, HttpStatusCode.ServiceUnavailable);
        Assert.Single(server.Log.Lines, line => line.Contains("health check failed: the database file is damaged: ", StringComparison.Ordinal));

        // What the check stands for: the sign-ins this file cannot take.
        var signIn = await server.PostAsync("/auth/", """{"provider":"advid","token":"credential-7","deviceId":"device-7"}""");
        // This credential and device were signed in before the damage, so the failure comes from
        // the file and not from the input.
        Assert.Equal((HttpStatusCode.InternalServerError, "DatabaseError"), (signIn.Status, signIn.Field("name")));
    }

    [Fact]
    public async Task ADatabaseThatFails_IsUnhealthy()
    {
        FailingStore? store = null;
        // The wrap callback runs during the start and assigns store, which is why it can be used
        // without a null check afterwards.
        await using var server = await ServerUnderTest.StartAsync(wrap: real => store = new FailingStore(real));
        // Set only after the start, so that the server comes up on a working store.
        store!.Failure = () => new SqliteException("SQLite Error 10: 'disk I/O error'.", 10);

        var answer = await server.Client.GetAsync("/health");

        new Answer(answer.StatusCode, await answer.Content.ReadAsStringAsync()).AssertBody(Unhealthy, HttpStatusCode.ServiceUnavailable);
        Assert.Single(server.Log.Lines, line => line.Contains("health check failed: the database cannot be read: SqliteException: SQLite Error 10: 'disk I/O error'.", StringComparison.Ordinal));
    }

    /// <summary>Overwrites the root page of a table or an index, and the page after it, with bytes no page holds.</summary>
    private static async Task DamagePagesAsync(string path, string name)
    {
        long page, pageSize;
        // Pooling is off so that disposing the connection really closes the file before it is
        // opened for writing below.
        await using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = $name";
            command.Parameters.AddWithValue("$name", name);
            page = (long)(await command.ExecuteScalarAsync())!;
            command.CommandText = "PRAGMA page_size";
            pageSize = (long)(await command.ExecuteScalarAsync())!;
        }

        await using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        // SQLite numbers pages from 1: with 4096-byte pages, page 3 starts at byte 8192.
        file.Position = (page - 1) * pageSize;
        await file.WriteAsync(Enumerable.Repeat((byte)0x5A, (int)pageSize * 2).ToArray());
    }
}
