namespace Throng.Server.Storage;

/// <summary>Another server holds the database file; the message is one line for the operator.</summary>
public sealed class DatabaseInUseException(string message) : IOException(message);
