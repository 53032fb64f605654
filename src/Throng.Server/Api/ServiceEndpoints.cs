using System.Text.Json;

namespace Throng.Server.Api;

/// <summary>What needs no sign-in: the remote values the game starts with, and the health check, which asks the database.</summary>
public static class ServiceEndpoints
{
    // The game reads the keys by their exact names, so no camel-casing here.
    private static readonly JsonSerializerOptions _exactNames = new();

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/api/config", (ApiOptions settings) =>
        {
            var values = settings.RemoteValues;
            return Results.Json(new
            {
                values.TimeMatch,
                values.AdsBonusUnitCount,
                values.IsFacebookOffer,
                values.FacebookOfferSetting,
                values.NullSkin,
            }, _exactNames);
        });
        routes.MapGet("/health", async (HealthCheck health) => await health.ProblemAsync() == null
            ? Results.Json(new { status = "ok", version = ServerVersion.Version, commit = ServerVersion.Commit })
            : Answers.Unhealthy());
    }
}
