using Loftwick.Server.Ads;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;

namespace Loftwick.Server.Http;

/// <summary>The paths the game calls, exactly as the game's client addresses them; every reply is plain text.</summary>
public static class Endpoints
{
    private const string Plain = "text/plain; charset=utf-8";

    public static void Map(WebApplication app)
    {
        app.MapPost("/reelcast/games/savescore.aspx", SaveAsync);
        app.MapPost("/reelcast/games/getscore.aspx", GetAsync);
        app.MapPost("/sdk/banner.aspx", (HttpContext c, AdConfigSource ads, ServerSettings s) => AdAsync(c, ads, s, AdFormat.Banner));
        app.MapPost("/sdk/inter.aspx", (HttpContext c, AdConfigSource ads, ServerSettings s) => AdAsync(c, ads, s, AdFormat.Interstitial));
        app.MapPost("/sdk/reward.aspx", (HttpContext c, AdConfigSource ads, ServerSettings s) => AdAsync(c, ads, s, AdFormat.Reward));
        app.MapGet("/android/jsads1.aspx", () => Results.Text("OK", Plain));
        app.MapGet("/healthz", async (IScoreStore store, CancellationToken ct) => await store.PingAsync(ct)
            ? Results.Text("OK", Plain)
            : Results.Text("store unavailable", Plain, statusCode: StatusCodes.Status503ServiceUnavailable));
    }

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "local";

    private static IResult Refuse(int status, string reason) => Results.Text(reason, Plain, statusCode: status);

    private static async Task<IResult> SaveAsync(HttpContext context, ServerSettings settings, EndpointLimits limits, SaveQueue queue)
    {
        if (limits.SavesPerAddress.TryTake(Address(context)) is { } wait) return RequestLimiter.TooMany(context, wait);
        var (form, status, reason) = await FormBody.ReadAsync(context.Request, settings.MaxBodyBytes);
        if (form is null) return Refuse(status, reason);
        var row = SaveForm.Parse(name => form[name], out reason);
        if (row is null) return Refuse(StatusCodes.Status400BadRequest, reason);
        if (limits.SavesPerDevice.TryTake(row.Uid) is { } deviceWait) return RequestLimiter.TooMany(context, deviceWait);

        row.ReceivedMs = settings.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        row.Country = CountryGuess.FromAcceptLanguage(context.Request.Headers.AcceptLanguage);
        await queue.SaveAsync(row, context.RequestAborted);
        return Results.Text("OK", Plain);
    }

    private static async Task<IResult> GetAsync(HttpContext context, ServerSettings settings, EndpointLimits limits, RankingService ranking)
    {
        if (limits.GetsPerAddress.TryTake(Address(context)) is { } wait) return RequestLimiter.TooMany(context, wait);
        var (form, status, reason) = await FormBody.ReadAsync(context.Request, settings.MaxBodyBytes);
        if (form is null) return Refuse(status, reason);
        var gameId = form["gameid"];
        if (!FieldRules.IsGameId(gameId)) return Refuse(StatusCodes.Status400BadRequest, "gameid must be four digits");
        var uid = form["uid"];
        if (FieldRules.CheckUid(uid) is { } uidReason) return Refuse(StatusCodes.Status400BadRequest, uidReason);

        var rows = await ranking.RankingAsync(gameId!, uid!, context.RequestAborted);
        return Results.Text(RecordFormat.Format(rows), Plain);
    }

    private static async Task<IResult> AdAsync(HttpContext context, AdConfigSource ads, ServerSettings settings, AdFormat format)
    {
        // The game reads no error here: an unreadable form still gets the default lists.
        var (form, _, _) = await FormBody.ReadAsync(context.Request, settings.MaxBodyBytes);
        var appId = form?["AppId"];
        return Results.Text(ads.Reply(FieldRules.IsGameId(appId) ? appId : null, format), Plain);
    }
}
