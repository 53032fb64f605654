/*
 * Pairs the verdict of RotateRefreshAsync with a session, compared by value.
 */
namespace Throng.Server.Storage;

public readonly record struct RefreshOutcome(RefreshStatus Status, StoredSession Session);
