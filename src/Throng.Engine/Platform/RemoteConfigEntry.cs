namespace Throng.Engine.Platform;

/// <summary>One line of the diagnostics report: a key, the text of its value and where it came from.</summary>
public sealed record RemoteConfigEntry(string Key, string Value, RemoteValueSource Source);
