using System.Diagnostics;

namespace Throng.Desktop.Tests;

/// <summary>
/// An X server of one game's own (Xvfb), so games started side by side never cover each other's
/// window, take each other's keys or show up in each other's captures. Xvfb picks a free display
/// number itself and says which once clients can connect.
/// </summary>
public sealed class OwnDisplay : IDisposable
{
    private readonly Process _server;

    private OwnDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY for the game and the tools that talk to its window.</summary>
    public string Name { get; }

    public static OwnDisplay Start()
    {
        // 24-bit screen: the default 8-bit one gives the game no usable GL visual. No key
        // repeat: a test holds a key until the game has seen it, which on a loaded machine can
        // outlast the repeat delay, and a repeated Escape would pause and resume over and over.
        var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-r"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(GameProcess.Patience) || number.Result is not { Length: > 0 } line)
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it opened");
        }

        return new OwnDisplay(server, ":" + line.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }
}
