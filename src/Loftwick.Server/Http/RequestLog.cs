using System.Data.Common;
using System.Diagnostics;
using Loftwick.Server.Logging;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;

namespace Loftwick.Server.Http;

/// <summary>
/// At most one log line per request (method, path, status, milliseconds), and the last guard: a failure becomes a
/// short plain reply with no stack trace, and its log line names only the exception's type and message.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log, ServerMetrics metrics)
{
    public async Task InvokeAsync(HttpContext context, StoreBreaker breaker)
    {
        var started = Stopwatch.GetTimestamp();
        string? failure = null;
        var storeFailed = false;
        try
        {
            await next(context);
        }
        catch (Exception ex) when (!context.RequestAborted.IsCancellationRequested || ex is not OperationCanceledException)
        {
            failure = LogText.Of(ex);
            if (StoreBreaker.IsTimeOut(ex)) breaker.Trip();
            var unavailable = ex is DbException or TimeoutException or StoreDamagedException ||
                              ex.InnerException is TimeoutException;
            storeFailed = unavailable;
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.StatusCode = unavailable ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
                if (unavailable) context.Response.Headers.RetryAfter = "5";
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync(unavailable ? "store unavailable, try later" : "server error");
            }
        }
        catch (OperationCanceledException)
        {
            failure = ClientGone;
        }
        metrics.Request(context, Stopwatch.GetElapsedTime(started), storeFailed);
        var refusal = context.Items[Endpoints.RefusalItem] as string;
        var status = context.Response.StatusCode;
        // One line at most: answered requests at Debug (at thousands a second they would drown the rest),
        // refusals at Warning, failures at Error. A client that went away and unknown paths are no one's fault.
        var level = failure is not null ? (failure == ClientGone ? LogLevel.Debug : LogLevel.Error)
            : refusal is not null || (status >= 400 && status is not (404 or 405)) ? LogLevel.Warning
            : LogLevel.Debug;
        if (!log.IsEnabled(level)) return;
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var path = Printable(context.Request.Path.Value);
        if (failure is not null)
            log.Log(level, "{Method} {Path} {Status} {Ms:0.0} ms failed: {Error}", context.Request.Method, path, status, ms, failure);
        else if (refusal is not null)
            log.Log(level, "{Method} {Path} {Status} {Ms:0.0} ms refused: {Reason}", context.Request.Method, path, status, ms, refusal);
        else
            log.Log(level, "{Method} {Path} {Status} {Ms:0.0} ms", context.Request.Method, path, status, ms);
    }

    private const string ClientGone = "client went away";

    /// <summary>A path from the internet as one harmless log token.</summary>
    private static string Printable(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "/";
        var clean = new string(path.Take(200).Select(c => c is < ' ' or '\u007f' ? '?' : c).ToArray());
        return path.Length > 200 ? clean + "..." : clean;
    }
}
