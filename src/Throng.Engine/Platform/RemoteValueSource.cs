namespace Throng.Engine.Platform;

/// <summary>Where the value a remote-configuration read answers with came from.</summary>
public enum RemoteValueSource
{
    /// <summary>Neither a default nor a fetched value: reads give "", false or 0.</summary>
    None = 0,

    /// <summary>The default handed over by the game.</summary>
    Default = 1,

    /// <summary>Activated in an earlier run and kept in the data folder.</summary>
    Kept = 2,

    /// <summary>Fetched and activated in this run.</summary>
    Fetched = 3,
}
