using System.Text;

namespace Loftwick.Engine;

/// <summary>Starts form POSTs and GETs whose results routines poll. Every request has a bounded time-out.</summary>
public sealed class WebClient
{
    private readonly HttpClient _http;

    /// <summary>Replies the game reads are a few kilobytes; past this a reply is refused rather than held in memory.</summary>
    public const int DefaultMaxReplyBytes = 4 * 1024 * 1024;

    public WebClient(TimeSpan? timeout = null, HttpMessageHandler? handler = null, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        Timeout = timeout ?? TimeSpan.FromSeconds(10);
        MaxReplyBytes = maxReplyBytes;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan; // our own per-request time-out below
    }

    public TimeSpan Timeout { get; }

    public int MaxReplyBytes { get; }

    /// <summary>
    /// Posts the form. <paramref name="headers"/> go on the request as given; a header the HTTP layer will not
    /// carry (a bad name, a line break in a value) is left off with a log line, and the request still goes.
    /// </summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> form,
        IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        var req = new WebRequest("POST", url);
        var content = new FormUrlEncodedContent(form);
        var extra = headers?.ToList();
        _ = Run(req, () =>
        {
            var msg = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            foreach (var (name, value) in extra ?? [])
                if (value.Contains('\r') || value.Contains('\n') || !msg.Headers.TryAddWithoutValidation(name, value))
                    Log.Warn($"POST {url}: header {name} could not be sent and is left off.");
            return msg;
        });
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
            using var resp = await _http.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var status = (int)resp.StatusCode;
            var body = await ReadBounded(resp.Content, cts.Token).ConfigureAwait(false);
            if (body == null)
            {
                req.Complete(status, "", $"Reply too large (over {MaxReplyBytes} bytes)");
                return;
            }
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

    /// <summary>The body as text, or null when it is longer than <see cref="MaxReplyBytes"/>.</summary>
    private async Task<string?> ReadBounded(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength > MaxReplyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxReplyBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        buffer.Position = 0;
        using var reader = new StreamReader(buffer, EncodingOf(content), detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(ct).ConfigureAwait(false);
    }

    private static Encoding EncodingOf(HttpContent content)
    {
        var charset = content.Headers.ContentType?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }
}
