/*
 * Collects request, rate-limit, store and board catch-up figures and writes them out as text when
 * asked. Values arrive in two ways. Events are pushed: Request records each answered request, and
 * the ranking service calls a delegate set in the constructor after a catch-up. Current state is
 * pulled: save queue depth and board sizes are read from their owners just before each export, so
 * WriteAsync triggers that reading through the registry's callback.
 */
using Loftwick.Server.Core;
using Loftwick.Server.Scores;
using Prometheus;

namespace Loftwick.Server.Http;

/// <summary>
/// The server's metrics in the Prometheus text format, in a registry of this server's own (several servers
/// in one process, as in tests, never mix). Endpoints are labelled by their route, so a scan of made-up
/// paths adds one "other" series, not one per path.
/// </summary>
public sealed class ServerMetrics
{
    /// <summary>
    /// Upper bounds in seconds, each double the one before: 0.0005, 0.001, 0.002 and so on to
    /// 0.0005 × 2^13 = 4.096. Anything slower falls only in the implicit +Inf bucket.
    /// </summary>
    private static readonly double[] LatencyBuckets = Histogram.ExponentialBuckets(0.0005, 2, 14);

    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly Counter _requests;
    private readonly Histogram _latency;
    private readonly Counter _refusedByLimit;
    private readonly Counter _storeErrors;
    private readonly Histogram _catchUpSeconds;
    private readonly Gauge _catchUpBacklog;

    public ServerMetrics(SaveQueue queue, RankingService ranking)
    {
        var factory = Metrics.WithCustomRegistry(_registry);
        _requests = factory.CreateCounter("loftwick_requests_total", "Requests answered, by endpoint and status.",
            new CounterConfiguration { LabelNames = ["endpoint", "status"] });
        _latency = factory.CreateHistogram("loftwick_request_duration_seconds", "Time from a request's start to its reply, by endpoint.",
            new HistogramConfiguration { LabelNames = ["endpoint"], Buckets = LatencyBuckets });
        _refusedByLimit = factory.CreateCounter("loftwick_rate_limit_refusals_total", "Requests refused with 429 by a rate limit, by endpoint.",
            new CounterConfiguration { LabelNames = ["endpoint"] });
        _storeErrors = factory.CreateCounter("loftwick_store_errors_total",
            "Requests that failed on the store (503 store unavailable), and board catch-ups that did.",
            new CounterConfiguration { LabelNames = ["endpoint"] });
        _catchUpSeconds = factory.CreateHistogram("loftwick_catchup_duration_seconds",
            "Time of one catch-up of a game's boards with the store's changes.", new HistogramConfiguration { Buckets = LatencyBuckets });
        _catchUpBacklog = factory.CreateGauge("loftwick_catchup_backlog", "Changes the last catch-up of a game's boards read.",
            new GaugeConfiguration { LabelNames = ["game"] });
        var depth = factory.CreateGauge("loftwick_save_queue_depth", "Saves waiting for the writer.");
        var boards = factory.CreateGauge("loftwick_board_players", "Players on a board held in memory, by game and board.",
            new GaugeConfiguration { LabelNames = ["game", "board"] });
        // The value stays 1; the information is in the version label, which queries can join to
        // other series.
        factory.CreateGauge("loftwick_build_info", "The server's version.", new GaugeConfiguration { LabelNames = ["version"] })
            .WithLabels(ServerVersion.Number).Set(1);
        // Runs at every export, so both calls here add to the time of a scrape. Between exports
        // these gauges keep their last values.
        _registry.AddBeforeCollectCallback(() =>
        {
            depth.Set(queue.Depth);
            foreach (var (game, sizes) in ranking.BoardSizes())
            {
                // The sizes are read by position, so BoardSizes must keep the order day, week,
                // month and give at least three values per game.
                boards.WithLabels(game, "day").Set(sizes[0]);
                boards.WithLabels(game, "week").Set(sizes[1]);
                boards.WithLabels(game, "month").Set(sizes[2]);
            }
        });
        // A plain assignment, so this handler replaces one set earlier on the same ranking
        // service. Failed catch-ups are timed too, and also count as store errors under the label
        // "catch-up" in place of a route.
        ranking.CatchUpObserved = (game, changes, elapsed, failed) =>
        {
            _catchUpSeconds.Observe(elapsed.TotalSeconds);
            _catchUpBacklog.WithLabels(game).Set(changes);
            if (failed) _storeErrors.WithLabels("catch-up").Inc();
        };
    }

    /// <summary>Counts one answered request.</summary>
    public void Request(HttpContext context, TimeSpan elapsed, bool storeFailed)
    {
        // The route pattern, not the requested path, keeps the number of series bounded. "other"
        // covers requests that matched no route.
        var endpoint = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "other";
        // Read from the response as it stands, so call this only once the final status is set.
        var status = context.Response.StatusCode;
        _requests.WithLabels(endpoint, StatusText(status)).Inc();
        _latency.WithLabels(endpoint).Observe(elapsed.TotalSeconds);
        // A 429 counts here as well as in the request total and the latency histogram.
        if (status == StatusCodes.Status429TooManyRequests) _refusedByLimit.WithLabels(endpoint).Inc();
        if (storeFailed) _storeErrors.WithLabels(endpoint).Inc();
    }

    /// <summary>
    /// Listed codes return literals, which saves formatting a number for each request; the fallback
    /// gives the same plain digits, such as 204 as "204".
    /// </summary>
    private static string StatusText(int status) => status switch
    {
        200 => "200",
        400 => "400",
        404 => "404",
        413 => "413",
        429 => "429",
        500 => "500",
        503 => "503",
        _ => status.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Writes every metric in the Prometheus text format.</summary>
    public Task WriteAsync(Stream output, CancellationToken cancellationToken) =>
        _registry.CollectAndExportAsTextAsync(output, cancellationToken);
}
