using System.Net;

namespace Loftwick.Game.Tests.Scores;

/// <summary>
/// Answers the game's score requests in-process and keeps what was sent. Rankings get <see cref="Body"/>;
/// saves get <see cref="SaveBody"/>, or by default the server's confirmation of the score in the form.
/// </summary>
public sealed class FakeScoreServer : HttpMessageHandler
{
    public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;
    public string Body { get; set; } = "NA";
    public string? SaveBody { get; set; }

    /// <summary>Nothing listens: every request fails to connect (and is not counted as received).</summary>
    public bool Down { get; set; }

    public List<(string Url, string Form, string? Language)> Requests { get; } = new();

    /// <summary>Requests tried, including those that found the server down.</summary>
    public int Attempts;

    /// <summary>Holds replies back until it completes (a slow server).</summary>
    public Task Gate { get; set; } = Task.CompletedTask;

    public int Saves => Requests.Count(r => r.Url.EndsWith(Loftwick.Game.Scores.ScoreProtocol.SavePath, StringComparison.Ordinal));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        Interlocked.Increment(ref Attempts);
        if (Down) throw new HttpRequestException("Connection refused");
        var form = request.Content == null ? "" : await request.Content.ReadAsStringAsync(ct);
        var language = request.Headers.TryGetValues("Accept-Language", out var v) ? string.Join(",", v) : null;
        var url = request.RequestUri!.ToString();
        lock (Requests) Requests.Add((url, form, language));
        await Gate.WaitAsync(ct);
        var isSave = url.EndsWith(Loftwick.Game.Scores.ScoreProtocol.SavePath, StringComparison.Ordinal);
        var body = !isSave ? Body : SaveBody ?? Loftwick.Server.Scores.ScoreProtocol.SavedPrefix + Decode(form).First(kv => kv.Key == "score").Value;
        return new HttpResponseMessage(Status) { Content = new StringContent(body) };
    }

    /// <summary>The fields of the last form sent, decoded, in order.</summary>
    public List<KeyValuePair<string, string>> LastForm() => Decode(Requests[^1].Form);

    private static List<KeyValuePair<string, string>> Decode(string form) =>
        form.Split('&').Select(p => p.Split('=')).Select(kv =>
            new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1]))).ToList();
}
