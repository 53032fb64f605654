namespace Throng.Engine.Platform;

/// <summary>Whether the online services can be used in this run.</summary>
public static class ServiceDependencies
{
    /// <summary>
    /// Answers asynchronously, as the services' start-up does; the answer never arrives within
    /// the caller's own call, so callers must cope with events sent before it.
    /// </summary>
    public static async Task<ServiceAvailability> CheckAsync()
    {
        await Task.Yield();
        return ServiceSettings.ServicesUnavailable ? ServiceAvailability.Unavailable : ServiceAvailability.Available;
    }
}
