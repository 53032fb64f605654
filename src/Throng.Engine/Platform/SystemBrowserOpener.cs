using System.Diagnostics;

namespace Throng.Engine.Platform;

/// <summary>Starts the opener process and lets it go; the browser outlives it.</summary>
public sealed class SystemBrowserOpener : IBrowserOpener
{
    public void Launch(ProcessStartInfo start) => Process.Start(start)?.Dispose();
}
