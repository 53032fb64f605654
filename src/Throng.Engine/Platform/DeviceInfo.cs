namespace Throng.Engine.Platform;

/// <summary>
/// Facts about the machine. Processor count and memory come from the system; the graphics
/// facts are reported by the desktop backend while its window is open and stay "none" headless.
/// </summary>
public static class DeviceInfo
{
    public const string NoGraphicsDevice = "none";

    // The open window's report outlives a reset: the window is opened before the host that resets.
    private static string? _windowDeviceName;
    private static bool _windowMultiThreaded;

    static DeviceInfo()
    {
        StaticState.RegisterReset(Reset);
        Reset();
    }

    public static int processorCount { get; set; }

    /// <summary>Total system memory in megabytes.</summary>
    public static int systemMemorySize { get; set; }

    public static string graphicsDeviceName { get; private set; } = NoGraphicsDevice;

    /// <summary>Whether the graphics device can take work from more than one thread.</summary>
    public static bool graphicsMultiThreaded { get; private set; }

    /// <summary>What the open window's graphics device is; kept across resets until <see cref="ClearWindowGraphics"/>.</summary>
    public static void ReportWindowGraphics(string deviceName, bool multiThreaded)
    {
        _windowDeviceName = deviceName;
        _windowMultiThreaded = multiThreaded;
        SetGraphics(deviceName, multiThreaded);
    }

    /// <summary>The window has closed: no graphics device from now on.</summary>
    public static void ClearWindowGraphics()
    {
        _windowDeviceName = null;
        _windowMultiThreaded = false;
        SetGraphics(NoGraphicsDevice, multiThreaded: false);
    }

    /// <summary>Sets the graphics facts until the next reset (tests stand in for a device this way).</summary>
    public static void SetGraphics(string deviceName, bool multiThreaded)
    {
        graphicsDeviceName = string.IsNullOrWhiteSpace(deviceName) ? NoGraphicsDevice : deviceName;
        graphicsMultiThreaded = multiThreaded;
    }

    public static void Reset()
    {
        processorCount = Environment.ProcessorCount;
        systemMemorySize = ReadSystemMemoryMegabytes();
        SetGraphics(_windowDeviceName ?? NoGraphicsDevice, _windowMultiThreaded);
    }

    private static int ReadSystemMemoryMegabytes()
    {
        const string memInfo = "/proc/meminfo";
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists(memInfo))
            {
                foreach (var line in File.ReadLines(memInfo))
                {
                    // "MemTotal:       16314188 kB"
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal) &&
                        long.TryParse(line.AsSpan(9).Trim().TrimEnd("kB").Trim(), out var kilobytes))
                    {
                        return (int)(kilobytes / 1024);
                    }
                }
            }
        }
        catch (IOException)
        {
            // Fall back to what the runtime knows.
        }

        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}
