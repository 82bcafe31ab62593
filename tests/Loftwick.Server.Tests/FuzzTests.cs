/*
 * Sends 3000 random score forms to a running test server and checks that what it accepts can be
 * read back. Field generators mix plausible values with broken and missing ones, and Encode turns
 * a form into a request body. Each sample posts the same form to the save and ranking endpoints,
 * noting the save's status and, on 200, the best score per game and uid. After the sampling, one
 * ranking per noted pair must show that best score in a well-formed record.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using CsCheck;

namespace Loftwick.Server.Tests;

public sealed class FuzzTests
{
    // Separators, control and format characters, a line break, non-Latin text and plain characters.
    private const string Awkward = "#,%&=+ \t\n\r\u0000\u0007\u200b\u2028é漢😀09azAZ-_.~'\"<>;";

    /// <summary>
    /// Char generators draw single UTF-16 units, so the two halves of the emoji in Awkward can turn
    /// up apart.
    /// </summary>
    private static readonly Gen<string> AnyText =
        Gen.Frequency((3, Gen.String[Gen.Char[Awkward], 0, 30]), (1, Gen.String[0, 80]));

    /// <summary>A field value: mostly plausible, often broken.</summary>
    private static Gen<string?> Field(Gen<string> plausible) =>
        Gen.Frequency((6, plausible.Select(s => (string?)s)), (2, AnyText.Select(s => (string?)s)), (1, Gen.Const((string?)null)));

    /// <summary>
    /// Up to 11 digits can pass int's limit of 2147483647, while 99999999999 still fits the long
    /// that scores are parsed to.
    /// </summary>
    private static readonly Gen<string> Digits = Gen.String[Gen.Char['0', '9'], 1, 11];

    private static readonly Gen<Dictionary<string, string?>> Forms =
        Gen.Select(
            Field(Gen.OneOf(Gen.Const("1001"), Gen.Const("2002"), Digits)),
            Field(Gen.String[Gen.Char["abc XYZ-éü漢"], 0, 24]),
            Field(Digits),
            Field(Gen.Int[0, 12].Select(i => i.ToString())),
            Field(Gen.Int[0, 6].Select(i => i.ToString())),
            Field(Gen.String[Gen.Char["0123456789abcdef-"], 2, 70]),
            Field(AnyText),
            (game, name, score, icon, star, uid, date) => new Dictionary<string, string?>
            {
                ["gameid"] = game,
                ["name"] = name,
                ["score"] = score,
                ["iconid"] = icon,
                ["star"] = star,
                ["uid"] = uid,
                ["date"] = date,
            });

    /// <summary>
    /// A null value leaves its field out of the body, while an empty one is sent as "name=".
    /// Escaping keeps separators inside a value: "a&amp;b" becomes a%26b.
    /// </summary>
    private static string Encode(Dictionary<string, string?> form) => string.Join("&",
        form.Where(f => f.Value is not null).Select(f => $"{f.Key}={Uri.EscapeDataString(f.Value!)}"));

    [Fact]
    public async Task Random_forms_never_break_the_server_and_every_stored_record_reads_back()
    {
        await using var h = await ServerHarness.StartAsync();
        var accepted = new ConcurrentDictionary<(string Game, string Uid), long>();
        var statuses = new ConcurrentBag<HttpStatusCode>();

        await Forms.SampleAsync(async form =>
        {
            using var body = new StringContent(Encode(form), Encoding.UTF8, "application/x-www-form-urlencoded");
            using var response = await h.Http.PostAsync("/reelcast/games/savescore.aspx", body);
            statuses.Add(response.StatusCode);
            Assert.Contains(response.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.BadRequest });
            using var ask = new StringContent(Encode(form), Encoding.UTF8, "application/x-www-form-urlencoded");
            using var ranking = await h.Http.PostAsync("/reelcast/games/getscore.aspx", ask);
            Assert.Contains(ranking.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.BadRequest });
            // long.Parse throws on a null or non-numeric score, so a 200 for such a form fails the
            // sample.
            if (response.StatusCode == HttpStatusCode.OK)
                accepted.AddOrUpdate((form["gameid"]!, form["uid"]!), long.Parse(form["score"]!),
                    (_, best) => Math.Max(best, long.Parse(form["score"]!)));
        }, iter: 3000, threads: 4);

        Assert.Contains(HttpStatusCode.OK, statuses);
        Assert.Contains(HttpStatusCode.BadRequest, statuses);
        foreach (var ((game, uid), best) in accepted)
        {
            var body = await h.GetAsync(uid, game);
            var records = ServerHarness.Parse(body);
            Assert.NotEmpty(records);
            Assert.All(records, r =>
            {
                Assert.Equal(11, r.Length);
                Assert.All(r, field => Assert.NotEqual("", field));
                Assert.True(long.TryParse(r[0], out _) && int.TryParse(r[2], out _) && int.TryParse(r[3], out _));
                Assert.True(DateTimeOffset.TryParse(r[7], out _));
            });
            // Comparing with the parsed number means a score sent as 007 must come back as 7.
            Assert.Contains(records, r => r[4] == uid && r[0] == best.ToString());
        }
    }
}
