using System.Runtime.InteropServices;

namespace Throng.Engine.Desktop;

/// <summary>
/// Finds out whether a window can really open. The native window library crashes the whole
/// process when its display is missing, so the display is tried here first: an X server is
/// asked for a connection, the same one the window would make.
/// </summary>
public static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    // Asked once per process. The connection that answered stays open: an X server that loses its
    // last client resets itself (a virtual one does so at once), and a window opened during the
    // reset fails to connect.
    private static readonly Lazy<string?> _problem = new(Probe);

    /// <summary>Null when a window can open here, else why it cannot, in a few words.</summary>
    public static string? Problem() => _problem.Value;

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The bundled window library speaks X11 only; a Wayland desktop serves it through XWayland, which sets DISPLAY.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is unset"
                : "DISPLAY is unset and the window needs X11 (a Wayland desktop provides it through XWayland)";
        }

        try
        {
            return XOpenDisplay(display) == 0 ? $"DISPLAY={display} does not answer" : null;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library ({X11}) is not installed";
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);
}
