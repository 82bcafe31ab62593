using System.Net.Http;

namespace Loftwick.Engine;

/// <summary>Starts form POSTs and GETs whose results routines poll. Every request has a bounded time-out.</summary>
public sealed class WebClient
{
    private readonly HttpClient _http;

    public WebClient(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        Timeout = timeout ?? TimeSpan.FromSeconds(10);
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan; // our own per-request time-out below
    }

    public TimeSpan Timeout { get; }

    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        var req = new WebRequest("POST", url);
        var content = new FormUrlEncodedContent(form);
        _ = Run(req, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = content });
        return req;
    }

    public WebRequest Get(string url)
    {
        var req = new WebRequest("GET", url);
        _ = Run(req, () => new HttpRequestMessage(HttpMethod.Get, url));
        return req;
    }

    private async Task Run(WebRequest req, Func<HttpRequestMessage> make)
    {
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var msg = make();
            using var resp = await _http.SendAsync(msg, cts.Token).ConfigureAwait(false);
            var body = await resp.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            var status = (int)resp.StatusCode;
            req.Complete(status, body, resp.IsSuccessStatusCode ? null : $"HTTP/1.1 {status} {resp.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            req.Complete(0, "", "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            req.Complete(0, "", $"Cannot connect to destination host ({e.Message})");
        }
        catch (Exception e)
        {
            // a bad address or an unsupported scheme must still end the request, or its routine would wait forever
            Log.Warn($"{req.Method} {req.Url} could not be sent: {e.GetType().Name}: {e.Message}");
            req.Complete(0, "", $"Bad request ({e.Message})");
        }
    }
}
