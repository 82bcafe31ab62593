/*
 * Registers two POST routes, one that takes in a day's result and one that returns the day's
 * ranking as plain text. Both run their cheap refusals first (address limit, form, store state)
 * and only then touch the store. A save either queues the result directly or queues it as a proof
 * row with a state, and wakes the verifiers when that state is pending. Device ids are replaced by
 * their keyed form before anything is stored or looked up.
 */
using Loftwick.Server.Core;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;

namespace Loftwick.Server.Http;

/// <summary>
/// The daily level's board: a save of a day's result and the day's ranking, with the score board's form
/// limits, rate limits and store.
/// </summary>
public static class DailyEndpoints
{
    /// <summary>The records a ranking reply carries, beside the asker's own when it is further down.</summary>
    public const int TopRecords = 100;

    private const string Plain = "text/plain; charset=utf-8";

    public static void Map(WebApplication app)
    {
        app.MapPost(ScoreProtocol.DailySavePath, SaveAsync);
        app.MapPost(ScoreProtocol.DailyGetPath, GetAsync);
    }

    private static IResult Refuse(HttpContext context, int status, string reason)
    {
        // RequestLog picks the reason up from here and logs the request as a warning.
        context.Items[Endpoints.RefusalItem] = reason;
        return Results.Text(reason, Plain, statusCode: status);
    }

    private static async Task<IResult> SaveAsync(HttpContext context, ServerSettings settings, EndpointLimits limits, IScoreStore store,
        DeviceKey ids, StoreBreaker breaker, SaveQueue queue, VerifyPool verifiers, ILogger<VerifyPool> log)
    {
        // Taken before the body is read, so a caller over its limit costs no parsing; the device
        // limit must wait until the form yields a uid.
        if (limits.SavesPerAddress.TryTake(AddressKey.Of(context)) is { } wait) return RequestLimiter.TooMany(context, wait);
        // The proof travels in the same form, so its allowance is added to the cap; a ranking
        // request gets the plain cap.
        var (form, status, reason) = await FormBody.ReadAsync(context.Request, settings.MaxBodyBytes + settings.MaxProofChars);
        if (form is null) return Refuse(context, status, reason);
        // Read once, so the form check and the received time use the same instant.
        var now = settings.Clock.GetUtcNow();
        var row = DailyForm.ParseSave(name => form[name], now, out reason);
        if (row is null) return Refuse(context, StatusCodes.Status400BadRequest, reason);
        if (limits.SavesPerDevice.TryTake(row.Uid) is { } deviceWait) return RequestLimiter.TooMany(context, deviceWait);
        if (store is not IDailyStore) return Refuse(context, StatusCodes.Status503ServiceUnavailable, "no daily board in this store");
        if (breaker.IsOpen) return Endpoints.StoreDown(context);
        if (store.IsDamaged)
        {
            context.Response.Headers.RetryAfter = "60";
            return Refuse(context, StatusCodes.Status503ServiceUnavailable, "store damaged, try later");
        }

        var proof = form[ScoreProtocol.Proof] ?? "";
        // Kept because the next line overwrites the uid with its keyed form, while PrecheckDaily
        // takes the id as sent.
        var rawUid = row.Uid;
        row.Uid = ids.Of(row.Uid);
        row.ReceivedMs = now.ToUnixTimeMilliseconds();
        var hidden = store is SqlScoreStore sql && await sql.IsHiddenPlayerAsync(row.Uid, context.RequestAborted);
        if (proof.Length == 0 && settings.AcceptUnproven && !hidden) await queue.SaveDailyAsync(row, context.RequestAborted);
        else
        {
            // on the day's board only once a replay of the level proves taps and score; the reply is the same
            var refusal = proof.Length == 0 || hidden ? null : verifiers.Verifier?.PrecheckDaily(proof, rawUid, row.Score);
            // Order matters: hidden wins over everything, then a missing proof, then the precheck.
            // With no verifier configured, refusal stays null and a proof is stored as Pending.
            var state = hidden ? ProofState.Hidden : proof.Length == 0 ? ProofState.Unproven : refusal is null ? ProofState.Pending : ProofState.Refused;
            await queue.SaveProofAsync(ProofRow.Of(row, proof, state, refusal ?? ""), context.RequestAborted);
            if (refusal is not null) log.LogWarning("Daily result of game {Game} refused: {Reason}", row.GameId, Logging.LogText.Clip(refusal, 200));
            else if (state == ProofState.Pending) verifiers.Nudge();
        }
        // Echoes the taps, not the score: 12 taps gives the prefix followed by 12, even for a
        // refused or hidden result.
        return Results.Text(ScoreProtocol.SavedPrefix + row.Taps.ToString(System.Globalization.CultureInfo.InvariantCulture), Plain);
    }

    private static async Task<IResult> GetAsync(HttpContext context, ServerSettings settings, EndpointLimits limits, IScoreStore store,
        DeviceKey ids, StoreBreaker breaker, DailyBoards boards)
    {
        if (limits.GetsPerAddress.TryTake(AddressKey.Of(context)) is { } wait) return RequestLimiter.TooMany(context, wait);
        var (form, status, reason) = await FormBody.ReadAsync(context.Request, settings.MaxBodyBytes);
        if (form is null) return Refuse(context, status, reason);
        if (!DailyForm.ParseAsk(name => form[name], settings.Clock.GetUtcNow(), out var gameId, out var uid, out var day, out reason, forSave: false))
            return Refuse(context, StatusCodes.Status400BadRequest, reason);
        if (store is not IDailyStore) return Refuse(context, StatusCodes.Status503ServiceUnavailable, "no daily board in this store");
        if (breaker.IsOpen) return Endpoints.StoreDown(context);

        // Keyed the same way as on save, otherwise the asker's own record would not match.
        uid = ids.Of(uid);
        var records = await boards.RankingAsync(gameId, day, uid, TopRecords, context.RequestAborted);
        return Results.Text(DailyFormat.Format(records, uid), Plain);
    }
}
