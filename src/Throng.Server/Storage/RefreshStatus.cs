namespace Throng.Server.Storage;

public enum RefreshStatus
{
    Rotated,

    /// <summary>Unknown, expired, revoked, or sent from another device.</summary>
    Invalid,

    /// <summary>Already spent once: someone else may hold it, so its session is over.</summary>
    Replayed,

    UserMissing,
}
