using System.Diagnostics;

namespace Throng.Engine.Desktop;

/// <summary>
/// Finds the TrueType font text is drawn in: the one the game ships beside its executable, so text
/// looks the same on every machine; without it, fontconfig's pick, then the usual folders.
/// </summary>
public static class SystemFont
{
    /// <summary>Where the shipped font lies, under the executable's folder.</summary>
    public static readonly string ShippedPath = Path.Combine("Fonts", "DejaVuSans.ttf");

    private static readonly string[] _candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
    ];

    // Looked for once a process, and said once: the window and the interface both ask.
    private static readonly Lazy<string?> _found = new(() => Said(Find(AppContext.BaseDirectory)));

    /// <summary>A path to a .ttf file, or null when none is found (then raylib's own font is used).</summary>
    public static string? Find() => _found.Value;

    /// <summary>As <see cref="Find()"/>, with the shipped font looked for under <paramref name="baseDirectory"/>.</summary>
    public static string? Find(string baseDirectory)
    {
        var shipped = Path.Combine(baseDirectory, ShippedPath);
        if (File.Exists(shipped))
        {
            return shipped;
        }

        var matched = FromFontconfig();
        if (matched != null)
        {
            return matched;
        }

        foreach (var path in _candidates)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static string? Said(string? path)
    {
        var shipped = path != null && path == Path.Combine(AppContext.BaseDirectory, ShippedPath);
        Log.Info(path == null
            ? "SystemFont::Find() no TrueType font found; text is drawn in raylib's own font"
            : $"SystemFont::Find() text is drawn in \"{path}\" ({(shipped ? "shipped with the game" : "the machine's")})");
        return path;
    }

    private static string? FromFontconfig()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", "-f %{file} sans-serif:style=Regular")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process == null)
            {
                return null;
            }

            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: fall back to the folders.
            return null;
        }
    }
}
