/*
 * Checks the connection limit in two ways: as arithmetic on given descriptor and memory figures,
 * and on a running server with real sockets. The last test fills the limit with idle connections,
 * sees the next one refused, frees a place and retries until the server answers. It needs real TCP
 * on the loopback address, so it starts ThrongServer itself and not the in-memory test server.
 */
using System.Net;
using System.Net.Sockets;
using Throng.Server.Hosting;

namespace Throng.Server.Tests.Hosting;

/// <summary>The server keeps at most so many connections, by default fewer than its descriptors and its memory allow.</summary>
public sealed class ConnectionLimitTests : IDisposable
{
    /// <summary>
    /// 64 GiB, enough that the descriptor count alone decides the rows using it.
    /// </summary>
    private const long Plenty = 64L << 30;

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-connections-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The expected values fit a reserve of 256 descriptors or an eighth, whichever is more: 1,024
    /// - 256 = 768, and 20,000 - 2,500 = 17,500. With 2 GiB the memory decides instead, at 128 KiB
    /// a connection: 16,384. For 100 descriptors the reserve exceeds the total, and the floor of 16
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(1_024L, Plenty, 768L)]
    [InlineData(20_000L, Plenty, 17_500L)]
    [InlineData(1_048_576L, 2L << 30, 16_384L)]
    [InlineData(300L, Plenty, 44L)]
    [InlineData(100L, Plenty, 16L)]
    [InlineData(null, Plenty, ConnectionLimit.Fallback)]
    public void Default_LeavesDescriptorsForTheDatabaseAndLog_AndFitsInMemory(long? openFiles, long memory, long expected)
    {
        Assert.Equal(expected, ConnectionLimit.Default(openFiles, memory));
    }

    /// <summary>
    /// The first row has a soft limit of 20,000 and a hard one of 40,000, and the soft one counts.
    /// Both "unlimited" and a missing line give null, for which Default answers with its fallback.
    /// </summary>
    [Theory]
    [InlineData("Max processes             96333                96333                processes \nMax open files            20000                40000                files     \n", 20_000L)]
    [InlineData("Max open files            unlimited            unlimited            files     \n", null)]
    [InlineData("Max processes             96333                96333                processes \n", null)]
    public void OpenFilesLimit_IsTheSoftLimitOfProcSelfLimits(string limits, long? expected)
    {
        Assert.Equal(expected, ConnectionLimit.ParseOpenFiles(limits));
    }

    [Fact]
    public async Task PastTheLimit_ANewConnectionIsClosed_UntilAnotherGoes()
    {
        var settings = ServerSettings.Embedded(_folder);
        settings.MaxConnections = 3;
        await using var server = await ThrongServer.StartAsync(settings, CancellationToken.None);
        var idle = new List<Socket>();
        // Connections that send nothing still take up places, so these three reach the limit.
        for (var i = 0; i < 3; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, server.Address.Port);
            idle.Add(socket);
        }

        try
        {
            // The exact exception type matters: a server that left the connection hanging would
            // cause a timeout, which is a different exception, and fail the test.
            await Assert.ThrowsAsync<HttpRequestException>(() => HealthAsync(server.Address));

            idle[0].Dispose();
            Assert.Equal(HttpStatusCode.OK, await WhenAnsweredAsync(server.Address));
        }
        finally
        {
            idle.ForEach(socket => socket.Dispose());
        }
    }

    private static async Task<HttpStatusCode> HealthAsync(Uri address)
    {
        // A new client each time, so each check has to open a new connection and cannot reuse a
        // pooled one.
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
        using var response = await http.GetAsync("/health");
        return response.StatusCode;
    }

    // The server learns of the closed connection a moment after the close.
    private static async Task<HttpStatusCode> WhenAnsweredAsync(Uri address)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await HealthAsync(address);
            }
            catch (HttpRequestException) when (attempt < 50)
            {
                await Task.Delay(20);
            }
        }
    }
}
