namespace Throng.Engine.Platform;

/// <summary>
/// The run's service clients, reached statically and opened on first use in the persistent
/// data folder. Resetting writes out buffered analytics and forgets both.
/// </summary>
public static class ServiceClients
{
    private static RemoteConfigClient? _remoteConfig;
    private static AnalyticsReceivers? _analytics;

    static ServiceClients() => StaticState.RegisterReset(Reset);

    public static RemoteConfigClient RemoteConfig => _remoteConfig ??= new RemoteConfigClient(Application.persistentDataPath);

    public static AnalyticsReceivers Analytics => _analytics ??= new AnalyticsReceivers(Application.persistentDataPath);

    public static void Reset()
    {
        _analytics?.Dispose();
        _analytics = null;
        _remoteConfig?.Dispose();
        _remoteConfig = null;
    }
}
