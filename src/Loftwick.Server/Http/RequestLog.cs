/*
 * Wraps the rest of the request pipeline: the request is timed, passed on, and any exception that
 * comes back is turned into failure text before the single log write at the end. That text decides
 * the log line: error level when set, otherwise information, with the refusal reason that code
 * such as RequestLimiter.TooMany left in the context's Items.
 */
using System.Data.Common;
using System.Diagnostics;
using Loftwick.Server.Logging;
using Loftwick.Server.Store;

namespace Loftwick.Server.Http;

/// <summary>
/// One log line per request (method, path, status, milliseconds), and the last guard: a failure becomes a
/// short plain reply with no stack trace, and its log line names only the exception's type and message.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        string? failure = null;
        try
        {
            await next(context);
        }
        catch (Exception ex) when (!context.RequestAborted.IsCancellationRequested || ex is not OperationCanceledException)
        {
            // A cancellation lands here too while the client is still connected, and counts as a
            // server failure.
            failure = LogText.Of(ex);
            // Once headers are sent the status can't change, so a reply that breaks midway is
            // logged as failed with the status already sent, such as 200.
            if (!context.Response.HasStarted)
            {
                // Clear also resets status and headers, so it must come before they are set.
                context.Response.Clear();
                // The inner exception is checked one level deep, so a timeout wrapped in another
                // exception still gives 503 rather than 500.
                var unavailable = ex is DbException or TimeoutException or StoreDamagedException ||
                                  ex.InnerException is TimeoutException;
                context.Response.StatusCode = unavailable ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
                if (unavailable) context.Response.Headers.RetryAfter = "5";
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync(unavailable ? "store unavailable, try later" : "server error");
            }
        }
        catch (OperationCanceledException)
        {
            failure = "client went away";
        }
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var path = Printable(context.Request.Path.Value);
        if (failure is null && context.Items[Endpoints.RefusalItem] is string reason)
            log.LogInformation("{Method} {Path} {Status} {Ms:0.0} ms refused: {Reason}", context.Request.Method, path,
                context.Response.StatusCode, ms, reason);
        else if (failure is null)
            log.LogInformation("{Method} {Path} {Status} {Ms:0.0} ms", context.Request.Method, path, context.Response.StatusCode, ms);
        else
            log.LogError("{Method} {Path} {Status} {Ms:0.0} ms failed: {Error}", context.Request.Method, path,
                context.Response.StatusCode, ms, failure);
    }

    /// <summary>A path from the internet as one harmless log token.</summary>
    private static string Printable(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "/";
        // Replacing one character by one keeps the length: a 250-character path logs as 200
        // characters plus "...".
        var clean = new string(path.Take(200).Select(c => c is < ' ' or '\u007f' ? '?' : c).ToArray());
        return path.Length > 200 ? clean + "..." : clean;
    }
}
