using Loftwick.Server.Ads;
using Loftwick.Server.Core;
using Loftwick.Server.Logging;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;

namespace Loftwick.Server.Http;

/// <summary>The paths the game calls, exactly as the game's client addresses them; every reply is plain text.</summary>
public static class Endpoints
{
    private const string Plain = "text/plain; charset=utf-8";

    public static void Map(WebApplication app)
    {
        app.MapPost(ScoreProtocol.SavePath, SaveAsync);
        app.MapPost(ScoreProtocol.GetPath, GetAsync);
        app.MapPost("/sdk/banner.aspx", (HttpContext c, AdConfigSource ads, ServerSettings s) => AdAsync(c, ads, s, AdFormat.Banner));
        app.MapPost("/sdk/inter.aspx", (HttpContext c, AdConfigSource ads, ServerSettings s) => AdAsync(c, ads, s, AdFormat.Interstitial));
        app.MapPost("/sdk/reward.aspx", (HttpContext c, AdConfigSource ads, ServerSettings s) => AdAsync(c, ads, s, AdFormat.Reward));
        app.MapGet("/android/jsads1.aspx", () => Results.Text("OK", Plain));
        app.MapGet("/healthz", HealthAsync);
        DailyEndpoints.Map(app);
    }

    /// <summary>
    /// Within a second whatever the store does, what a save would meet: the store damaged or known down, the
    /// writer's last batch failed or stuck, the database not answering, or (SQLite) its write lock held by
    /// another process or the disk full.
    /// </summary>
    private static async Task<IResult> HealthAsync(IScoreStore store, StoreBreaker breaker, SaveQueue queue, CancellationToken cancellationToken)
    {
        static IResult Unwell(string reason) => Results.Text(reason, Plain, statusCode: StatusCodes.Status503ServiceUnavailable);
        if (store.IsDamaged) return Unwell("store damaged");
        if (breaker.IsOpen) return Unwell("store unavailable");
        if (queue.Trouble() is { } trouble) return Unwell(trouble);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(HealthWait);
        string? problem;
        try
        {
            problem = !await store.PingAsync(limit.Token).WaitAsync(HealthWait, cancellationToken) ? "store unavailable"
                : store is SqlScoreStore sql ? await sql.WriteTroubleAsync(limit.Token).WaitAsync(HealthWait, cancellationToken)
                : null;
        }
        catch (Exception ex) when (ex is TimeoutException || (ex is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            problem = "store unavailable";
        }
        if (store.IsDamaged) return Unwell("store damaged");
        return problem is null ? Results.Text("OK", Plain) : Unwell(problem);
    }

    /// <summary>
    /// Serves as both the timer and the wait limit in HealthAsync, so it must stay below the one
    /// second promised there.
    /// </summary>
    private static readonly TimeSpan HealthWait = TimeSpan.FromMilliseconds(800);

    /// <summary>Where a refusal's reason waits for the request's log line.</summary>
    public const string RefusalItem = "refusal";

    /// <summary>The store is known to be down: refused at once rather than after the time-out.</summary>
    public static IResult StoreDown(HttpContext context)
    {
        context.Response.Headers.RetryAfter = StoreBreaker.RetryAfterSeconds;
        return Refuse(context, StatusCodes.Status503ServiceUnavailable, "store unavailable, try later");
    }

    /// <summary>A refusal; its reason (never a value) also goes into the request's log line.</summary>
    private static IResult Refuse(HttpContext context, int status, string reason)
    {
        context.Items[RefusalItem] = reason;
        return Results.Text(reason, Plain, statusCode: status);
    }

    private static async Task<IResult> SaveAsync(HttpContext context, ServerSettings settings, EndpointLimits limits, SaveQueue queue,
        IScoreStore store, DeviceKey ids, StoreBreaker breaker, VerifyPool verifiers, ILogger<VerifyPool> log)
    {
        if (limits.SavesPerAddress.TryTake(AddressKey.Of(context)) is { } wait) return RequestLimiter.TooMany(context, wait);
        var (form, status, reason) = await FormBody.ReadAsync(context.Request, settings.MaxBodyBytes + settings.MaxProofChars);
        if (form is null) return Refuse(context, status, reason);
        var row = SaveForm.Parse(name => form[name], out reason);
        if (row is null) return Refuse(context, StatusCodes.Status400BadRequest, reason);
        if (limits.SavesPerDevice.TryTake(row.Uid) is { } deviceWait) return RequestLimiter.TooMany(context, deviceWait);

        if (store.IsDamaged)
        {
            context.Response.Headers.RetryAfter = "60";
            return Refuse(context, StatusCodes.Status503ServiceUnavailable, "store damaged, try later");
        }
        if (breaker.IsOpen) return StoreDown(context);

        var proof = form[ScoreProtocol.Proof] ?? "";
        var rawUid = row.Uid;
        row.Uid = ids.Of(row.Uid);
        row.ReceivedMs = settings.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        row.Country = CountryGuess.FromAcceptLanguage(context.Request.Headers.AcceptLanguage);
        var hidden = store is SqlScoreStore sql && await sql.IsHiddenPlayerAsync(row.Uid, context.RequestAborted);
        if (proof.Length == 0 && settings.AcceptUnproven && !hidden) await queue.SaveAsync(row, context.RequestAborted);
        else
        {
            // kept with its proof, a record only once a replay proves it; the reply is the same either way
            var refusal = proof.Length == 0 || hidden ? null : verifiers.Verifier?.Precheck(proof, rawUid, row.Score, row.Star);
            var state = hidden ? ProofState.Hidden : proof.Length == 0 ? ProofState.Unproven : refusal is null ? ProofState.Pending : ProofState.Refused;
            await queue.SaveProofAsync(ProofRow.Of(row, proof, state, refusal ?? ""), context.RequestAborted);
            if (refusal is not null) log.LogWarning("Save of game {Game} refused: {Reason}", row.GameId, LogText.Clip(refusal, 200));
            else if (state == ProofState.Pending) verifiers.Nudge();
        }
        // The device checks this text: anything else (a portal's page, an empty body) is a failed save.
        return Results.Text(ScoreProtocol.SavedPrefix + row.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), Plain);
    }

    private static async Task<IResult> GetAsync(HttpContext context, ServerSettings settings, EndpointLimits limits, RankingService ranking,
        BoardKey key, DeviceKey ids, StoreBreaker breaker)
    {
        if (limits.GetsPerAddress.TryTake(AddressKey.Of(context)) is { } wait) return RequestLimiter.TooMany(context, wait);
        var (form, status, reason) = await FormBody.ReadAsync(context.Request, settings.MaxBodyBytes);
        if (form is null) return Refuse(context, status, reason);
        var gameId = form[ScoreProtocol.GameId];
        if (!FieldRules.IsGameId(gameId)) return Refuse(context, StatusCodes.Status400BadRequest, "gameid must be four digits");
        var uid = form[ScoreProtocol.Uid];
        if (FieldRules.CheckUid(uid) is { } uidReason) return Refuse(context, StatusCodes.Status400BadRequest, uidReason);
        if (breaker.IsOpen) return StoreDown(context);

        var stored = ids.Of(uid!);
        var entries = await ranking.RankingAsync(gameId!, stored, context.RequestAborted);
        return Results.Text(RecordFormat.Format(entries, stored, uid!, key), Plain);
    }

    private static async Task<IResult> AdAsync(HttpContext context, AdConfigSource ads, ServerSettings settings, AdFormat format)
    {
        // The game reads no error here: an unreadable form still gets the default lists.
        var (form, _, _) = await FormBody.ReadAsync(context.Request, settings.MaxBodyBytes);
        // A null form, from a body that could not be read, gives a null id here.
        var appId = form?["AppId"];
        // A malformed id is turned into null, so Reply uses the default lists. Under the safe
        // configuration, the id "12" gets "3" for a banner and "3~1" for an interstitial, just as
        // an unlisted app does.
        return Results.Text(ads.Reply(FieldRules.IsGameId(appId) ? appId : null, format), Plain);
    }
}
