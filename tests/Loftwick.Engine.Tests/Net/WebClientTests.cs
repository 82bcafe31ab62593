/*
 * Runs WebClient against a real socket on loopback and checks what a finished request reports and
 * what it sent. Each test starts a TinyServer, points a request at its port, waits for IsDone and
 * then reads status, text and error. The server's mode picks its reply, and its Request task hands
 * the received text back to the test. Two modes never reach the server: one aims at a closed port,
 * the other uses an address without a scheme.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using WebClient = Loftwick.Engine.Net.WebClient;

namespace Loftwick.Engine.Tests.Net;

public class WebClientTests
{
    /// <summary>A one-request HTTP server on loopback that answers as the mode says (or not at all).</summary>
    private sealed class TinyServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so tests running side by side do not collide.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        public readonly TaskCompletionSource<string> Request = new();

        public TinyServer(string mode)
        {
            // Listening must start before the port is read, as the real number exists only then; a
            // client that connects before the accept waits in the listener's queue.
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _ = Serve(mode);
        }

        public int Port { get; }

        private async Task Serve(string mode)
        {
            try
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                var stream = client.GetStream();
                var text = await ReadRequest(stream);
                // Set before the reply is written, so a test that has seen its reply finds the
                // request text already there.
                Request.TrySetResult(text);
                // The connection is held open without an answer until Dispose cancels the wait,
                // which leaves the client's own time-out as the only way to finish.
                if (mode == "silent") { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
                var (status, body) = mode switch
                {
                    "ok" => ("200 OK", "12#34"),
                    "too-large" or "too-large-unsaid" => ("200 OK", new string('3', 5000)),
                    _ => ("500 Internal Server Error", "boom"),
                };
                // A reply that does not say its length runs until the connection closes.
                var length = mode == "too-large-unsaid" ? "" : $"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\n";
                var reply = $"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\n{length}Connection: close\r\n\r\n{body}";
                await stream.WriteAsync(Encoding.UTF8.GetBytes(reply), _stop.Token);
            }
            catch (OperationCanceledException) { }
        }

        /// <summary>
        /// Reads on until the headers and the whole announced body are in, since one read may
        /// return only part of a request. Without a Content-Length line the body counts as empty,
        /// and a closed connection ends the loop with what has come so far.
        /// </summary>
        private static async Task<string> ReadRequest(NetworkStream stream)
        {
            var buf = new byte[8192];
            var sb = new StringBuilder();
            while (true)
            {
                var n = await stream.ReadAsync(buf);
                if (n == 0) break;
                sb.Append(Encoding.UTF8.GetString(buf, 0, n));
                var s = sb.ToString();
                var end = s.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0) continue;
                var lenLine = s.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                var len = lenLine == null ? 0 : int.Parse(lenLine.Split(':')[1].Trim());
                // The body starts 4 characters after the start of the blank-line mark. The first
                // test's form is 24 characters long, so the loop ends once 24 follow the mark;
                // characters equal bytes here because the forms are plain ASCII.
                if (s.Length - end - 4 >= len) break;
            }
            return sb.ToString();
        }

        public void Dispose()
        {
            // Cancelling ends a pending accept or the silent wait with the exception that Serve
            // swallows.
            _stop.Cancel();
            _listener.Stop();
        }
    }

    [Theory]
    [InlineData("ok", 200, "12#34", null)]
    [InlineData("error", 500, "boom", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("refused", 0, "", "Cannot connect to destination host")]
    [InlineData("silent", 0, "", "Request timeout")]
    [InlineData("bad-address", 0, "", "Bad request")]
    [InlineData("too-large", 200, "", "Reply too large")]
    [InlineData("too-large-unsaid", 200, "", "Reply too large")]
    public async Task Requests_finish_with_body_status_and_error_text(string mode, int status, string body, string? error)
    {
        using var server = new TinyServer(mode);
        var port = server.Port;
        if (mode == "refused")
        {
            // Taking a port from the system and closing it again gives a number on which nothing
            // listens, so the connection is refused at once.
            var closed = new TcpListener(IPAddress.Loopback, 0);
            closed.Start();
            port = ((IPEndPoint)closed.LocalEndpoint).Port;
            closed.Stop();
        }
        // only the silent server should hit the time-out; a first request on a busy machine can take a while
        var web = new WebClient(mode == "silent" ? TimeSpan.FromMilliseconds(400) : TimeSpan.FromSeconds(10), maxReplyBytes: 4096);
        var url = mode == "bad-address" ? "no-scheme-here" : $"http://127.0.0.1:{port}/save.php";

        var req = mode == "ok"
            ? web.PostForm(url, new Dictionary<string, string> { ["name"] = "Ann & Bo", ["score"] = "10" })
            : web.Get(url);
        // The 20 s exceed both client time-outs, so a request that hangs should end by its own
        // time-out first.
        SpinWait.SpinUntil(() => req.IsDone, TimeSpan.FromSeconds(20));

        Assert.True(req.IsDone);
        Assert.Equal(status, req.StatusCode);
        Assert.Equal(body, req.Text);
        // Only the start is compared, which leaves room for further detail after the fixed text.
        if (error == null) Assert.Null(req.Error);
        else Assert.StartsWith(error, req.Error);
        if (mode == "ok")
        {
            var seen = await server.Request.Task;
            Assert.StartsWith("POST /save.php", seen);
            Assert.Contains("application/x-www-form-urlencoded", seen);
            Assert.EndsWith("name=Ann+%26+Bo&score=10", seen);
        }
    }

    /// <summary>
    /// The second value holds a line break that would start a header of its own. A null line means
    /// the whole header must be missing while the post still succeeds.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "Accept-Language: de-DE\r\n")]
    [InlineData("de-DE\r\nX-Evil: 1", null)]
    public async Task A_form_post_carries_its_headers_and_leaves_off_one_that_would_break_the_request(string value, string? line)
    {
        using var server = new TinyServer("ok");
        var web = new WebClient(TimeSpan.FromSeconds(10));
        var req = web.PostForm($"http://127.0.0.1:{server.Port}/save.php", new Dictionary<string, string> { ["score"] = "10" },
            [new("Accept-Language", value)]);
        SpinWait.SpinUntil(() => req.IsDone, TimeSpan.FromSeconds(20));

        Assert.Null(req.Error);
        var seen = await server.Request.Task;
        if (line != null) Assert.Contains(line, seen);
        else Assert.DoesNotContain("Accept-Language", seen);
        Assert.DoesNotContain("X-Evil", seen);
    }
}
