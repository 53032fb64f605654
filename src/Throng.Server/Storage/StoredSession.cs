/*
 * Pairs a session's id with the id of its user.
 */
namespace Throng.Server.Storage;

public readonly record struct StoredSession(long UserId, long SessionId);
