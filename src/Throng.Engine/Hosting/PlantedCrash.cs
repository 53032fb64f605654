using System.Globalization;

namespace Throng.Engine.Hosting;

/// <summary>
/// A developer aid for trying the crash report on a real run: with THRONG_PLANT_CRASH set to
/// "frame:N" the host throws on its own thread once frame N has run; "thread:N" throws on a thread
/// of its own then, which nothing catches. Unset, the host plants nothing.
/// </summary>
public sealed class PlantedCrash
{
    public const string EnvironmentVariable = "THRONG_PLANT_CRASH";

    private PlantedCrash(int frame, bool onOwnThread)
    {
        Frame = frame;
        OnOwnThread = onOwnThread;
    }

    public int Frame { get; }

    public bool OnOwnThread { get; }

    public static PlantedCrash? FromEnvironment() => Parse(Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>"frame:N" or "thread:N" with N at least 1; anything else plants nothing.</summary>
    public static PlantedCrash? Parse(string? text)
    {
        var parts = text?.Split(':');
        if (parts is not [var where, var number] || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            return null;
        }

        return where switch
        {
            "frame" => new PlantedCrash(frame, onOwnThread: false),
            "thread" => new PlantedCrash(frame, onOwnThread: true),
            _ => null,
        };
    }

    /// <summary>Throws, here or on a new thread, when <paramref name="framesRun"/> is the planted frame.</summary>
    public void AfterFrame(int framesRun)
    {
        if (framesRun != Frame)
        {
            return;
        }

        var exception = new PlantedCrashException($"{EnvironmentVariable} planted this crash after frame {Frame}");
        if (!OnOwnThread)
        {
            throw exception;
        }

        new Thread(() => throw exception) { IsBackground = true, Name = "PlantedCrash" }.Start();
    }
}
