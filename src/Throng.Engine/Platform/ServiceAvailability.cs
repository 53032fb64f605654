/*
 * Answers ServiceDependencies.CheckAsync gives, chosen from ServiceSettings.ServicesUnavailable.
 */
namespace Throng.Engine.Platform;

public enum ServiceAvailability
{
    Available = 0,
    Unavailable = 1,
}
