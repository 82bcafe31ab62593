using System.Net;
using System.Net.Http;

namespace Loftwick.Game.Tests.Scores;

/// <summary>Answers the game's score requests in-process with a set status and body, and keeps what was sent.</summary>
public sealed class FakeScoreServer : HttpMessageHandler
{
    public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;
    public string Body { get; set; } = "NA";
    public List<(string Url, string Form)> Requests { get; } = new();

    /// <summary>Holds replies back until it completes (a slow server).</summary>
    public Task Gate { get; set; } = Task.CompletedTask;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var form = request.Content == null ? "" : await request.Content.ReadAsStringAsync(ct);
        lock (Requests) Requests.Add((request.RequestUri!.ToString(), form));
        await Gate.WaitAsync(ct);
        return new HttpResponseMessage(Status) { Content = new StringContent(Body) };
    }

    /// <summary>The fields of the last form sent, decoded, in order.</summary>
    public List<KeyValuePair<string, string>> LastForm() =>
        Requests[^1].Form.Split('&').Select(p => p.Split('=')).Select(kv =>
            new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1]))).ToList();
}
