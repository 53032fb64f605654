namespace Throng.Server.Hosting;

/// <summary>A setting the server cannot start with; the message is one line fit for the operator.</summary>
public sealed class ServerSettingsException(string message) : Exception(message);
