/*
 * Runs a tiny HTTP server for tests of code that fetches over the network. The constructor starts
 * listening and launches AcceptLoop, which hands each connection to its own Serve task; Serve
 * reads the headers, records the request line and sends the canned reply or stalls. The client and
 * request lists are shared between these tasks and the test, so they are locked. Dispose cancels
 * the token, stops the listener and closes the connections still held.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Throng.Engine.Tests.Platform;

/// <summary>
/// A minimal HTTP server on 127.0.0.1 and a random port, answering every request with one
/// canned reply, or holding the connection open without answering.
/// </summary>
public sealed class LocalConfigServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = [];
    private readonly List<string> _requestLines = [];

    public LocalConfigServer(string body, int status = 200, Stall stall = Stall.None)
    {
        Body = body;
        Status = status;
        StallMode = stall;
        // The listener starts before the constructor returns, so Url already has the real port and
        // a client can connect even if AcceptLoop is not running yet.
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public enum Stall
    {
        None,
        /// <summary>
        /// The request is read and recorded, but no byte is sent back.
        /// </summary>
        BeforeHeaders,
        /// <summary>
        /// The headers announce a Content-Length, but the body never follows.
        /// </summary>
        AfterHeaders,
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Serve reads this for each reply, so a new value applies to later requests.
    /// </summary>
    public string Body { get; set; }

    public int Status { get; }

    public Stall StallMode { get; }

    public IReadOnlyList<string> RequestLines
    {
        get
        {
            // Returns a copy, so a test can go through it while Serve adds more lines.
            lock (_requestLines)
            {
                return _requestLines.ToArray();
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (var client in _clients)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (_clients)
            {
                _clients.Add(client);
            }

            // Not awaited, so a stalled connection does not keep the next one from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadHeaders(stream);
            lock (_requestLines)
            {
                // Recorded before any reply goes out, so a client that has its answer will find
                // its request in RequestLines.
                _requestLines.Add(request.Split("\r\n")[0]);
            }

            if (StallMode == Stall.BeforeHeaders)
            {
                // Leaves the client undisposed on purpose: the connection stays open until Dispose
                // closes it.
                return;
            }

            // Encoded first because Content-Length counts bytes, which differ from characters for
            // non-ASCII text.
            var body = Encoding.UTF8.GetBytes(Body);
            var headers = $"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), _stop.Token);
            if (StallMode == Stall.AfterHeaders)
            {
                return;
            }

            await stream.WriteAsync(body, _stop.Token);
            client.Dispose();
        }
        catch (Exception exception) when (exception is IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the test is over.
        }
    }

    private async Task<string> ReadHeaders(NetworkStream stream)
    {
        var received = new StringBuilder();
        var buffer = new byte[1024];
        // Headers may arrive in several reads, so reading goes on until the blank line. If the
        // client closes early, what has arrived so far is returned.
        while (!received.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var count = await stream.ReadAsync(buffer, _stop.Token);
            if (count == 0)
            {
                break;
            }

            received.Append(Encoding.ASCII.GetString(buffer, 0, count));
        }

        return received.ToString();
    }
}
