/*
 * Runs two servers against one SQLite file and checks that the second is refused while the first
 * holds it. One test starts both through the fixture and goes on to a third start after the first
 * has stopped; the other launches the second as a separate dotnet process. Both compare the full
 * refusal text, so a change of wording has to be made in each.
 */
using System.Diagnostics;
using Throng.Server.Storage;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Storage;

/// <summary>One server at a time on a SQLite file: a second is refused at start with one line, and the file is free once the first has stopped.</summary>
public sealed class DatabaseLockTests
{
    [Fact]
    public async Task ASecondServerOnTheFile_IsRefused_TheFirstGoesOn_AndOnceItStopsTheFileIsFree()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Sqlite);
        var settings = store.Settings();
        string access;
        // The block disposes the first server before the next one starts; without it the last
        // start would meet a file still in use.
        await using (var first = await ServerUnderTest.StartOnAsync(settings))
        {
            access = await first.PlayerAsync("Ann", 5);

            var refusal = await Assert.ThrowsAsync<DatabaseInUseException>(() => ServerUnderTest.StartOnAsync(settings));

            Assert.Equal($"the database \"{store.DatabasePath}\" is in use by another server (it holds \"{store.DatabasePath}.lock\"); stop that one, or give this one a data folder of its own", refusal.Message);
            // Reading with the token issued before the refusal shows that the failed start left
            // the running server working.
            Assert.Equal([(5, "Ann")], await first.BoardAsync("ever", access));
        }

        await using var next = await ServerUnderTest.StartOnAsync(settings);
        Assert.Equal([(5, "Ann")], await next.BoardAsync("ever", access));
    }

    [Fact]
    public async Task TheStandaloneProgram_OnAFileInUse_SaysSoInOneLine_AndExits1()
    {
        await using var store = await TestStore.CreateAsync(StoreKind.Sqlite);
        await using var first = await ServerUnderTest.StartOnAsync(store.Settings());
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Throng.Server.dll"), "--port", "0", "--data-dir", store.Folder, "--generate-key" })
        {
            start.ArgumentList.Add(argument);
        }

        using var second = Process.Start(start)!;
        // Both pipes are read from before the wait, since a child that fills an unread pipe would
        // block and never exit.
        var output = second.StandardOutput.ReadToEndAsync();
        var errors = second.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await second.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            // It started beside the first: the very fault this test is for.
            second.Kill();
            Assert.Fail("a second server started on the file in use");
        }

        await output;

        // Comparing the whole error stream, down to its single closing newline, also rules out a
        // stack trace or extra log lines.
        Assert.Equal((1, $"Throng.Server: could not start: the database \"{store.DatabasePath}\" is in use by another server (it holds \"{store.DatabasePath}.lock\"); stop that one, or give this one a data folder of its own\n"), (second.ExitCode, await errors));
    }
}
