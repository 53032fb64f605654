using System.Diagnostics;

namespace Throng.Server.Hosting;

/// <summary>
/// One structured line per request: method, path, the status sent and time. Headers, bodies
/// and query strings are never written, so tokens, credentials and device ids cannot reach the
/// log.
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();

        // A failure that gets this far with no answer under way is answered by the host with a
        // 500 after this has run, so that, not the 200 the response still holds, is what was sent.
        var status = StatusCodes.Status500InternalServerError;
        try
        {
            await next(context);
            status = context.Response.StatusCode;
        }
        catch when (context.Response.HasStarted)
        {
            status = context.Response.StatusCode;
            throw;
        }
        finally
        {
            Served(logger, context.Request.Method, context.Request.Path.Value ?? "", status, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "request {Method} {Path} {Status} in {ElapsedMs:0.0} ms")]
    private static partial void Served(ILogger logger, string method, string path, int status, double elapsedMs);
}
