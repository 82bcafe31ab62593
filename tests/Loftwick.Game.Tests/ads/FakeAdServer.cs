using System.Net;

namespace Loftwick.Game.Tests.Ads;

/// <summary>Answers the ad-configuration paths with set replies and records what the game sent.</summary>
public sealed class FakeAdServer : HttpMessageHandler
{
    /// <summary>
    /// Guards _requests, which SendAsync may fill on pool threads while the test reads it.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<(string Method, string Path, string Body)> _requests = new();

    /// <summary>
    /// Read without the lock, so entries should be set before the game sends anything.
    /// </summary>
    public Dictionary<string, (int Status, string Body)> Replies { get; } = new()
    {
        ["/sdk/banner.aspx"] = (200, "3"),
        ["/sdk/inter.aspx"] = (200, "3~1"),
        ["/sdk/reward.aspx"] = (200, "3"),
        ["/android/jsads1.aspx"] = (200, "ok"),
    };

    /// <summary>
    /// Returns a copy, so a caller can walk it while requests still come in.
    /// </summary>
    public IReadOnlyList<(string Method, string Path, string Body)> Requests { get { lock (_gate) return _requests.ToArray(); } }

    /// <summary>
    /// Records the request on the thread that sends it, before anything is awaited (the game's forms are in
    /// memory), so a test that finds no request after its frames knows none was sent in them.
    /// </summary>
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        var body = request.Content == null ? "" : request.Content.ReadAsStringAsync(token).GetAwaiter().GetResult();
        var path = request.RequestUri!.AbsolutePath;
        lock (_gate) _requests.Add((request.Method.Method, path, body));
        var (status, text) = Replies.TryGetValue(path, out var r) ? r : (404, "not found");
        return Task.FromResult(new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(text) });
    }
}
