using System.Diagnostics;

namespace Throng.Engine.Platform;

/// <summary>
/// Opens web pages (the social page, the store page) in the system browser. Only absolute http
/// and https addresses go out, and always as one argument to the platform's opener with no shell
/// in between, so whatever an address contains can never become a command.
/// </summary>
public static class BrowserPages
{
    private static IBrowserOpener _opener = new SystemBrowserOpener();

    static BrowserPages() => StaticState.RegisterReset(Reset);

    public static IBrowserOpener opener
    {
        get => _opener;
        set => _opener = value ?? new SystemBrowserOpener();
    }

    /// <summary>Opens the page; false (and a log line) when the address is refused or the opener fails.</summary>
    public static bool Open(string? url)
    {
        if (!TryNormalize(url, out var address))
        {
            Log.Warning($"BrowserPages::Open() Refused \"{Printable(url)}\": only absolute http and https addresses are opened");
            return false;
        }

        try
        {
            _opener.Launch(StartInfoFor(address));
            return true;
        }
        catch (Exception exception)
        {
            Log.Error($"BrowserPages::Open() Error: {exception.Message}");
            return false;
        }
    }

    public static void Reset() => _opener = new SystemBrowserOpener();

    internal static ProcessStartInfo StartInfoFor(string address)
    {
        var start = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address);
        return start;
    }

    private static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";

    private static bool TryNormalize(string? url, out string address)
    {
        address = string.Empty;
        if (string.IsNullOrEmpty(url) || url.AsSpan().IndexOfAny(" \t\r\n\0") >= 0 || HasControl(url)
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }

        address = uri.AbsoluteUri;
        return true;
    }

    private static bool HasControl(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Keeps a refused address from breaking the log line it is quoted in.</summary>
    private static string Printable(string? url) =>
        url == null ? "null" : string.Create(url.Length, url, static (span, source) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
}
