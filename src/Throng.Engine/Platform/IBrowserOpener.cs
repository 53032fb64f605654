using System.Diagnostics;

namespace Throng.Engine.Platform;

/// <summary>Starts the platform's page opener; tests put a recorder here so no browser ever starts.</summary>
public interface IBrowserOpener
{
    void Launch(ProcessStartInfo start);
}
