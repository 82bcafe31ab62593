/*
 * Sends good and bad requests to a running server over HTTP and checks the status, the reason
 * given and what reached the store. The first tests go through field values, bytes that are not
 * UTF-8, date texts and the accepted limits; then come whole bodies and transfer codings; last the
 * allowances per device and per address. Each test starts its own server, so the record counts
 * begin at zero and a refused request must leave them unchanged.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Loftwick.Server.Tests;

public sealed class ValidationTests
{
    /// <summary>
    /// Each row breaks one field of an otherwise good form. Several sit one step past a limit that
    /// Edge_values_are_accepted reaches: a score of 2147483648 is int.MaxValue + 1, and a name of
    /// 21, a uid of 65 and a date of 41 characters are each one too long. The last uid is refused
    /// although its 25 characters are plain letters and digits, so length and character set are not
    /// the whole rule.
    /// </summary>
    public static TheoryData<string, string, string> BadSaves => new()
    {
        // field, value (null-like "<missing>" drops it), part of the reason
        { "gameid", "123", "gameid" },
        { "gameid", "12a4", "gameid" },
        { "gameid", "<missing>", "gameid" },
        { "score", "-1", "score" },
        { "score", "2147483648", "score" },
        { "score", "12.5", "score" },
        { "score", "", "score" },
        { "star", "0", "star" },
        { "star", "6", "star" },
        { "iconid", "0", "iconid" },
        { "iconid", "11", "iconid" },
        { "name", "Ann, Bob", "name" },
        { "name", "A#nn", "name" },
        { "name", "Ann\u0007", "name" },
        { "name", "new\nline", "name" },
        { "name", new string('x', 21), "name" },
        { "name", "<missing>", "name" },
        { "name", "", "name" },
        { "name", "   ", "name" },
        { "uid", "<missing>", "uid" },
        { "uid", "abc", "uid" },
        { "uid", new string('u', 65), "uid" },
        { "uid", "dev#0001", "uid" },
        { "uid", "dev,0001", "uid" },
        { "uid", "dev\t0001", "uid" },
        { "date", new string('d', 41), "date" },
        { "date", "<missing>", "date" },
        { "date", "12/16/2026\u000112:00", "date" },
        { "date", "12/16/2026\u008512:00", "date" },
        { "date", "12/16/2026\n12:00", "date" },
        { "date", "12/16/2026\u202812:00", "date" },
        { "uid", "h0123456789abcdef01234567", "uid" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public async Task A_bad_save_form_is_refused_with_a_reason_and_nothing_is_stored(string field, string value, string reason)
    {
        var logs = new LogSink();
        await using var h = await ServerHarness.StartAsync(logs: logs);
        var form = ServerHarness.SaveForm("device-0001", 100);
        // A field left out and a field sent empty are different cases: an empty date is accepted,
        // a missing one is not.
        if (value == "<missing>") form.Remove(field);
        else form[field] = value;

        using var response = await h.PostAsync("/reelcast/games/savescore.aspx", form);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        Assert.Contains(reason, text);
        Assert.True(text.Length < 100);
        Assert.Equal(0, await h.Server.Store.CountAsync());
        // The log says why, never with the value itself.
        Assert.NotNull(await logs.FirstAsync(l => l.Contains("POST /reelcast/games/savescore.aspx 400")));
        // Exactly one line per request, and it ends with the same reason the client was sent.
        var line = Assert.Single(logs.Lines, l => l.Contains("POST /reelcast/games/savescore.aspx 400"));
        Assert.EndsWith("refused: " + text, line);
        // Values of up to three characters, such as "6" or "123", could turn up in the line by
        // chance, in a time or a status, so only longer ones are looked for.
        if (value.Length > 3) Assert.DoesNotContain(value, line);
    }

    /// <summary>
    /// Each entry is a field as it goes over the wire, percent-encoded already.
    /// </summary>
    public static TheoryData<string> BadBytes => new()
    {
        "name=%FF%FE",          // not UTF-8 at all
        "name=%C3",             // cut in the middle of a character
        "date=%ED%A0%80",       // an encoded surrogate
        "uid=dev%C0%AF0001",    // an overlong "/"
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public async Task Text_that_is_not_utf8_is_refused_rather_than_stored_with_replacement_characters(string field)
    {
        await using var h = await ServerHarness.StartAsync();
        var key = field[..field.IndexOf('=')];
        var form = ServerHarness.SaveForm("device-0001", 100);
        // The good value has to go, or the request would be refused for a repeated field instead.
        form.Remove(key);
        // The body is put together by hand because a form encoder would escape the "%" of the bad
        // field again, and the server would then see harmless text.
        var body = string.Join("&", form.Select(f => $"{f.Key}={Uri.EscapeDataString(f.Value)}")) + "&" + field;

        using var response = await h.Http.PostAsync("/reelcast/games/savescore.aspx",
            new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The whole text is pinned, so a refusal for some other reason does not pass.
        Assert.Equal($"{key} is not UTF-8 text", await response.Content.ReadAsStringAsync());
        Assert.Equal(0, await h.Server.Store.CountAsync());
    }

    [Fact]
    public async Task The_date_text_of_every_culture_is_accepted_and_stored_as_sent()
    {
        await using var h = await ServerHarness.StartAsync();
        // A moment whose day, month and hour all have two digits and an afternoon, so the texts are at their longest.
        var moment = new DateTime(2026, 12, 28, 23, 59, 58);
        var refused = new List<string>();
        var cultures = CultureInfo.GetCultures(CultureTypes.AllCultures);
        // Many cultures write the moment alike. One is kept for each distinct text, and its name
        // serves to report a refusal.
        var texts = cultures.Select(c => (c.Name, Text: moment.ToString("G", c))).DistinctBy(t => t.Text).ToList();
        var n = 0;
        foreach (var (name, text) in texts)
        {
            // A new device for each text, so that the lookup below finds exactly one record. It
            // goes by DeviceIds.Of(uid), since the store does not hold the uid as sent.
            var uid = $"device-{n++:00000}";
            using var response = await h.PostAsync("/reelcast/games/savescore.aspx", ServerHarness.SaveForm(uid, 100, date: text));
            // Refusals are gathered and checked after the loop, so one run names all the cultures
            // that fail.
            if (response.StatusCode != HttpStatusCode.OK)
                refused.Add($"{name}: {await response.Content.ReadAsStringAsync()}");
            else
                Assert.Equal(text, Assert.Single(await h.Server.Store.RowsOfDeviceAsync("1001", h.Server.DeviceIds.Of(uid))).DeviceDate);
        }

        Assert.Empty(refused);
        // Makes sure the run covered texts with right-to-left marks. Where the culture data lacks
        // them, the test would pass without having tried these invisible characters.
        Assert.Contains(texts, t => t.Text.Contains('\u200F') || t.Text.Contains('\u061C'));
    }

    [Fact]
    public async Task Edge_values_are_accepted()
    {
        await using var h = await ServerHarness.StartAsync();
        // The lower and upper ends of the ranges. The second name is 23 characters long with its
        // spaces and passes only because they are not counted. Its 20 letters take 40 bytes in
        // UTF-8, so the limit of 20 is one of characters and not of bytes.
        var forms = new[]
        {
            ServerHarness.SaveForm("dev1", 0, name: " A ", star: "1", icon: "1", date: ""),
            ServerHarness.SaveForm(new string('u', 64), int.MaxValue, name: "  " + new string('é', 20) + " ", star: "5", icon: "10",
                date: new string('d', 40)),
        };
        foreach (var form in forms)
        {
            using var response = await h.PostAsync("/reelcast/games/savescore.aspx", form);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        Assert.Equal(2, await h.Server.Store.CountAsync());
    }

    /// <summary>
    /// Content type, body, whether the length is withheld, and the expected status. The
    /// 40,000-character name appears both with and without a length, because a server can refuse
    /// the first from its header but must count the second.
    /// </summary>
    public static TheoryData<string, string, bool, HttpStatusCode> BadBodies => new()
    {
        { "application/x-www-form-urlencoded", "gameid=1001&uid=device-0001&uid=other-0001", false, HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "gameid=1001&name=" + new string('a', 40_000), false, HttpStatusCode.RequestEntityTooLarge },
        { "application/x-www-form-urlencoded", "gameid=1001&name=" + new string('a', 40_000), true, HttpStatusCode.RequestEntityTooLarge },
        { "application/json", "{\"gameid\":\"1001\"}", false, HttpStatusCode.UnsupportedMediaType },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task Oversized_repeated_or_non_form_bodies_are_refused(string type, string body, bool noLength, HttpStatusCode expected)
    {
        await using var h = await ServerHarness.StartAsync();
        // Saving and reading the ranking must refuse such bodies alike.
        foreach (var path in new[] { "/reelcast/games/savescore.aspx", "/reelcast/games/getscore.aspx" })
        {
            HttpContent content = new StringContent(body, Encoding.UTF8, type);
            if (noLength)
            {
                // Sent chunked: the server learns the size only while reading.
                content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)));
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
                content.Headers.ContentLength = null;
            }
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
            // Chunked framing takes the place of a Content-Length header, so nothing announces the
            // size.
            if (noLength) request.Headers.TransferEncodingChunked = true;
            using var response = await h.Http.SendAsync(request);
            Assert.Equal(expected, response.StatusCode);
            content.Dispose();
        }
        Assert.Equal(0, await h.Server.Store.CountAsync());
    }

    /// <summary>
    /// The body is always plain text; only the headers claim a coding. The refusal therefore has to
    /// come from the headers, and the last case shows that chunked alone is still accepted.
    /// </summary>
    [Theory]
    [InlineData("Transfer-Encoding: gzip, chunked", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("Transfer-Encoding: deflate\r\nTransfer-Encoding: chunked", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("Transfer-Encoding: chunked\r\nContent-Encoding: gzip", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("Transfer-Encoding: chunked", HttpStatusCode.OK)]
    public async Task A_body_in_a_coding_the_server_does_not_decode_is_refused(string headers, HttpStatusCode expected)
    {
        await using var h = await ServerHarness.StartAsync();
        var body = string.Join("&", ServerHarness.SaveForm("device-0001", 100).Select(f => $"{f.Key}={Uri.EscapeDataString(f.Value)}"));
        // A bare socket, because HttpClient does its own framing and would not send these header
        // combinations as written.
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync("127.0.0.1", h.Server.BaseAddress.Port);
        var stream = client.GetStream();
        // One chunk holds the whole body: its size in hex, the data, then the zero chunk that ends
        // it. The escaped body is pure ASCII, so its character count is also its byte count.
        // "Connection: close" matters for reading the reply.
        var request = $"POST /reelcast/games/savescore.aspx HTTP/1.1\r\nHost: x\r\nConnection: close\r\n" +
                      $"Content-Type: application/x-www-form-urlencoded\r\n{headers}\r\n\r\n{body.Length:x}\r\n{body}\r\n0\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        // Returns only when the server closes the connection, as the request asked.
        var reply = await new StreamReader(stream).ReadToEndAsync();

        Assert.StartsWith($"HTTP/1.1 {(int)expected} ", reply);
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, await h.Server.Store.CountAsync());
    }

    /// <summary>
    /// The ranking request has its own checks for a game id that is too short, a uid that is too
    /// short and a uid with a forbidden character.
    /// </summary>
    [Theory]
    [InlineData("12", "device-0001")]
    [InlineData("1001", "x")]
    [InlineData("1001", "dev#0001")]
    public async Task A_bad_ranking_request_is_refused(string game, string uid)
    {
        await using var h = await ServerHarness.StartAsync();
        using var response = await h.PostAsync("/reelcast/games/getscore.aspx",
            new Dictionary<string, string> { ["gameid"] = game, ["uid"] = uid });
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Saves_beyond_the_allowance_get_429_with_retry_after(bool perDevice)
    {
        await using var h = await ServerHarness.StartAsync(s =>
        {
            // Zero switches an allowance off, so each case tests one limit alone.
            s.SavesPerDevicePerMinute = perDevice ? 2 : 0;
            s.SavesPerAddressPerMinute = perDevice ? 0 : 3;
        });
        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage? last = null;
        for (var i = 0; i < 4; i++)
        {
            last?.Dispose();
            // Per device, the same uid saves each time. Per address, each save has a new uid, so
            // only the shared address can use up the allowance.
            last = await h.PostAsync("/reelcast/games/savescore.aspx",
                ServerHarness.SaveForm(perDevice ? "device-0001" : $"device-{i:0000}", 100 + i));
            statuses.Add(last.StatusCode);
        }

        var allowed = perDevice ? 2 : 3;
        // Four saves give OK, OK, 429, 429 per device, and OK, OK, OK, 429 per address.
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, allowed)
            .Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 4 - allowed)), statuses);
        // Without the header the comparison is with null and therefore false, so a missing
        // Retry-After fails too.
        Assert.True(last!.Headers.RetryAfter?.Delta?.TotalSeconds >= 1);
        // A save refused for the allowance is not stored.
        Assert.Equal(allowed, await h.Server.Store.CountAsync());
        if (perDevice)
        {
            // Another device on the same address is not held back.
            using var other = await h.PostAsync("/reelcast/games/savescore.aspx", ServerHarness.SaveForm("device-0002", 1));
            Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        }
        last.Dispose();
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_each_player_address_has_its_own_allowance()
    {
        await using var h = await ServerHarness.StartAsync(s =>
        {
            // With one save per address, the second from the same address is refused at once.
            s.SavesPerAddressPerMinute = 1;
            // The test client connects over loopback, so this entry makes it the proxy whose
            // forwarded address is believed.
            s.TrustedProxies = ["127.0.0.1"];
        });
        // Callers pass a new uid each time, so a refusal can only come from the address.
        async Task<HttpStatusCode> SaveFrom(string address, string uid)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/reelcast/games/savescore.aspx")
            {
                Content = new FormUrlEncodedContent(ServerHarness.SaveForm(uid, 5)),
            };
            request.Headers.Add("X-Forwarded-For", address);
            using var response = await h.Http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await SaveFrom("203.0.113.7", "device-0001"));
        Assert.Equal(HttpStatusCode.OK, await SaveFrom("203.0.113.8", "device-0002"));
        // Same address as the first save, though another player saved from it in between
        // elsewhere.
        Assert.Equal(HttpStatusCode.TooManyRequests, await SaveFrom("203.0.113.7", "device-0003"));
        // IPv6 counts by /64: one subscriber may take any address of theirs; an IPv4 address in IPv6 form is itself.
        Assert.Equal(HttpStatusCode.OK, await SaveFrom("2001:db8:1:2::7", "device-0004"));
        // Shares its first 64 bits with the address before it, so the allowance is already used.
        // The next one differs within those bits and starts afresh.
        Assert.Equal(HttpStatusCode.TooManyRequests, await SaveFrom("2001:db8:1:2:ffff:ffff:ffff:9", "device-0005"));
        Assert.Equal(HttpStatusCode.OK, await SaveFrom("2001:db8:1:3::7", "device-0006"));
        // This is the IPv4 address of the second save in IPv6 form, and that save has used its
        // allowance.
        Assert.Equal(HttpStatusCode.TooManyRequests, await SaveFrom("::ffff:203.0.113.8", "device-0007"));
    }
}
