using System.Collections.Concurrent;
using System.Data.Common;
using Throng.Server.Api;

namespace Throng.Server.Hosting;

/// <summary>
/// Whatever goes wrong under a request is answered in one of the protocol's shapes: a failure
/// with the 500 the game's client reads, a refusal of the host's own (no such path, wrong
/// method) with its "error". Each failure is one log line; its stack is written the first
/// time that kind of failure happens at that place, not again for each of the thousands of
/// requests a database outage fails.
/// </summary>
public sealed partial class FailureAnswers(RequestDelegate next, ILogger<FailureAnswers> logger)
{
    /// <summary>What the request log shows for a request whose client went away before the answer (nothing was sent).</summary>
    public const int ClientClosedRequest = 499;

    // The places are the code's own, so this stays small; the bound is only a guard.
    private const int MaxStacksKept = 256;

    private readonly ConcurrentDictionary<string, bool> _stacksWritten = new(StringComparer.Ordinal);

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            if (!context.Response.HasStarted)
            {
                context.Response.StatusCode = ClientClosedRequest;
            }

            return;
        }
        catch (BadHttpRequestException exception)
        {
            // The client sent a broken request (a body cut short, say): its fault, no stack.
            if (!context.Response.HasStarted)
            {
                await RefuseAsync(context, exception.StatusCode, ApiErrors.BadRequest);
            }

            return;
        }
        catch (Exception exception)
        {
            var database = exception is DbException or TimeoutException;
            Failed(logger, context.Request.Method, context.Request.Path.Value ?? "", $"{exception.GetType().Name}: {OneLine(exception.Message)}", FirstOfItsKind(exception) ? exception : null);
            if (context.Response.HasStarted)
            {
                // Part of the answer is out: cut it short rather than let it look whole.
                context.Abort();
                return;
            }

            context.Response.Clear();
            await (database ? Answers.DatabaseUnavailable() : Answers.InternalError()).ExecuteAsync(context);
            return;
        }

        if (context.Response is { HasStarted: false, StatusCode: >= 400, ContentType: null, ContentLength: null })
        {
            await RefuseAsync(context, context.Response.StatusCode, context.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => ApiErrors.NotFound,
                StatusCodes.Status405MethodNotAllowed => ApiErrors.MethodNotAllowed,
                _ => ApiErrors.BadRequest,
            });
        }
    }

    /// <summary>A 4xx with the "error" body of the protocol's refusals.</summary>
    private static Task RefuseAsync(HttpContext context, int status, string code)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
        return Answers.Error(code).ExecuteAsync(context);
    }

    private bool FirstOfItsKind(Exception exception)
    {
        var place = exception.GetType().FullName + " at " + exception.TargetSite?.DeclaringType?.FullName + "." + exception.TargetSite?.Name;
        return _stacksWritten.Count < MaxStacksKept && _stacksWritten.TryAdd(place, true);
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "request {Method} {Path} failed: {Failure}")]
    private static partial void Failed(ILogger logger, string method, string path, string failure, Exception? exception);
}
