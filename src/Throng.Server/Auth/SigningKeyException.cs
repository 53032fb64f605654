namespace Throng.Server.Auth;

/// <summary>A signing key that cannot be used; the message is one line that says why.</summary>
public sealed class SigningKeyException(string message) : Exception(message);
