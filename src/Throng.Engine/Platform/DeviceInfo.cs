namespace Throng.Engine.Platform;

/// <summary>
/// Facts about the machine. Processor count and memory come from the system; the graphics
/// facts are filled in by the desktop backend once a window is open and stay "none" headless.
/// </summary>
public static class DeviceInfo
{
    public const string NoGraphicsDevice = "none";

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

    public static void SetGraphics(string deviceName, bool multiThreaded)
    {
        graphicsDeviceName = string.IsNullOrWhiteSpace(deviceName) ? NoGraphicsDevice : deviceName;
        graphicsMultiThreaded = multiThreaded;
    }

    public static void Reset()
    {
        processorCount = Environment.ProcessorCount;
        systemMemorySize = ReadSystemMemoryMegabytes();
        graphicsDeviceName = NoGraphicsDevice;
        graphicsMultiThreaded = false;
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
