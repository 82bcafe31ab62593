/*
 * Follows the ranking reply from raw text to what the player sees. Some tests open the ranking
 * screen against a fake score server and check rows, status label, tabs and log for good, empty,
 * broken and delayed replies. The others call RankingReply directly, for cutting records apart and
 * for reading the receipt time under different cultures and time zones. A record is a run of
 * fields joined by "##", and "######" stands between records. The rig's clock is fixed at Now,
 * four hours after the date in the generated records, which keeps them in today's window.
 */
using System.Net;
using Loftwick.Engine.Logging;
using Loftwick.Game.Scores;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Scores;

[Collection("Game")]
public sealed class RankingReplyTests
{
    private static readonly DateTime Now = new(2026, 12, 16, 12, 0, 0);

    /// <summary>
    /// Scores fall as i grows, so the records come in ranking order, and the icon field cycles
    /// through 1 to 10.
    /// </summary>
    private static string Record(int i, string uid = "someoneX") =>
        $"{50000 - i}##Player {i}##4##{i % 10 + 1}##{uid}##US##United States##2026-12-16 08:00:00";

    /// <summary>
    /// The first record belongs to the rig's device, because the world ranking, which is the view
    /// shown on opening, has no rows without an own record.
    /// </summary>
    private static string Records(int n) => string.Join("######", Enumerable.Range(0, n).Select(i => Record(i, i == 0 ? GameRig.DeviceId : "someoneX")));

    /// <summary>
    /// The page holds no "##", so its first piece counts as one field. Its line break must appear
    /// in the log as a written \n, which keeps the quote on one log line.
    /// </summary>
    private const string HtmlPage = "<!DOCTYPE html>\n<html><head><title>502 Bad Gateway</title></head>\n<body><h1>Bad Gateway</h1>, try again</body></html>";

    /// <summary>
    /// Record lines of -1 mean that DataLine stays null. Strips stop at 10, so twelve records give
    /// 12 lines but 10 strips. A comma also ends a record: the one with "a,b" falls into pieces of
    /// 2 and 7 fields, both too short. The long bad record has 3 + 5000 + 3 = 5006 characters, of
    /// which the log quotes 200 and counts the other 4806.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, int, int, string, bool, string?> Replies => new()
    {
        // case, body, status, record lines, strips, status label text, tabs active, a line the log must hold
        // Nobody has scored yet: no failure, the player is asked to be first, and the tabs still answer.
        { "NA", "NA", HttpStatusCode.OK, -1, 0, EnglishText.Of("ranking.empty"), true, null },
        // No answer of a score server: an empty 200 or another server's page fails, it is no empty board.
        { "empty", "", HttpStatusCode.OK, -1, 0, EnglishText.Of("ranking.failed"), false, "the reply holds no ranking record (0 characters)" },
        { "blank", "\r\n", HttpStatusCode.OK, -1, 0, EnglishText.Of("ranking.failed"), false, "the reply holds no ranking record" },
        { "HTML page", HtmlPage, HttpStatusCode.OK, -1, 0, EnglishText.Of("ranking.failed"), false, "Ranking: a record is skipped (1 fields, fewer than 8): \"<!DOCTYPE html>\\n<html>" },
        { "error status", Records(3), HttpStatusCode.InternalServerError, -1, 0, EnglishText.Of("ranking.failed"), false, null },
        { "one record", Records(1), HttpStatusCode.OK, 1, 1, EnglishText.Of("ranking.no_record"), true, null },
        { "twelve", Records(12), HttpStatusCode.OK, 12, 10, EnglishText.Of("ranking.no_record"), true, null },
        // A bad record is skipped and logged, quoted; the others show.
        { "trailing ######", Records(2) + "######", HttpStatusCode.OK, 2, 2, EnglishText.Of("ranking.no_record"), true, "Ranking: a record is skipped (1 fields, fewer than 8): \"\"" },
        { "trailing ###", Records(2) + "###", HttpStatusCode.OK, 2, 2, EnglishText.Of("ranking.no_record"), true, null },
        { "short record", Records(2) + "######1##x##3", HttpStatusCode.OK, 2, 2, EnglishText.Of("ranking.no_record"), true, "(3 fields, fewer than 8): \"1##x##3\"" },
        { "comma in a name", Records(1) + "######9##a,b##3##1##u##US##US##2026-12-16 08:00:00", HttpStatusCode.OK, 1, 1, EnglishText.Of("ranking.no_record"), true, "\"9##a\"" },
        { "bad star field amid good ones", Records(2) + "######" + Record(5).Replace("##4##", "##four##"), HttpStatusCode.OK, 2, 2, EnglishText.Of("ranking.no_record"), true, "(the star field is not a whole number)" },
        { "a long bad record", Records(1) + "######1##" + new string('x', 5000) + "##3", HttpStatusCode.OK, 1, 1, EnglishText.Of("ranking.no_record"), true, "\"1##" + new string('x', 197) + "\"... (4806 more characters)" },
        // The only record is bad: nothing reads, which fails like any reply with no record.
        { "bad star field", Records(1).Replace("##4##", "##four##"), HttpStatusCode.OK, -1, 0, EnglishText.Of("ranking.failed"), false, "the reply holds no ranking record" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_reply_is_cut_into_records_and_a_bad_one_is_skipped_and_reported(
        string name, string body, HttpStatusCode status, int lines, int strips, string label, bool tabsActive, string? logged)
    {
        using var log = new LogCapture();
        using var t = GameRig.ForScores(now: Now);
        // The fake server reads Status when it answers, so it is set before the screen opens and
        // sends its request.
        t.ScoreServer.Status = status;
        var screen = t.OpenRanking(body);

        Assert.True(lines < 0 ? screen.DataLine == null : screen.DataLine?.Length == lines, name);
        Assert.Equal(strips, screen.DL);
        Assert.Equal(label, t.Text("NoticeBoardText"));
        Assert.Equal(tabsActive, screen.AllClickEvent);
        Assert.Equal(label == EnglishText.Of("ranking.failed"), screen.ResponseFail);
        // With rows on show the label still holds the no-record text but is hidden, so visibility
        // is checked only for the empty and failed replies.
        if (label != EnglishText.Of("ranking.no_record")) Assert.True(t.Visible("NoticeBoardText"));
        if (logged != null) Assert.True(log.Contains(logged), $"{name}: no log line holds {logged}\n{string.Join("\n", log.Lines)}");
        Assert.All(log.Lines, l => Assert.True(l.Length < 400, "a log line quotes too much: " + l[..Math.Min(l.Length, 400)]));

        // The loading text no longer cycles once the download has ended, whichever way.
        t.Host.StepSeconds(0.5f);
        Assert.Equal(label, t.Text("NoticeBoardText"));

        // A tab answers (its sprite shows the choice) exactly when the tabs are active; the label keeps its text.
        t.Press("WeekSprite");
        t.Press("Top10Players");
        t.Host.Step();
        Assert.Equal(tabsActive ? "top_ten_on" : "top_ten_off", t.Obj("Top10Players").GetComponent<Loftwick.Engine.Widgets.UiSprite>()!.SpriteName);
        if (strips == 0) Assert.Equal(label, t.Text("NoticeBoardText"));
    }

    /// <summary>
    /// Splitting at "######" alone would cut inside a record whose rank fields are empty. In the
    /// first case "T######2" is two empty ranks and then 2, and the next six signs are the
    /// separator; in the second, twelve signs are three empty ranks plus a separator. The expected
    /// text lists the fields from the eighth on, with "|" between records.
    /// </summary>
    [Theory]
    // Ranked records: empty rank fields next to the separator leave runs of "#" that still read one way.
    [InlineData("1##a##3##1##u##DE##DE##T######2######2##b##3##1##v##DE##DE##T##1####", "T,,,2|T,1,,")]
    [InlineData("1##a##3##1##u##DE##DE##T############2##b##3##1##v##DE##DE##T##4##5##6", "T,,,|T,4,5,6")]
    [InlineData("1##a##3##1##u##DE##DE##T##7####", "T,7,,")]
    // Eight fields (an older server), or anything not wholly ranked: cut as always.
    [InlineData("1##a##3##1##u##DE##DE##T######2##b##3##1##v##DE##DE##T###", "T|T")]
    [InlineData("1##a##3##1##u##DE##DE##T##1##1##1######2##b##3##1##v##DE##DE##T", "T,1,1,1|T")]
    [InlineData("1##a##3##1##u##DE##DE##T##1##1##1######", "T,1,1,1|")]
    public void Records_are_cut_with_their_rank_fields_where_those_are_empty(string body, string expected)
    {
        var lines = RankingReply.Lines(body);
        Assert.Equal(expected, string.Join("|", lines.Select(l => string.Join(",", l.Split("##").Skip(7)))));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void The_server_s_receipt_time_reads_alike_in_every_locale(string culture)
    {
        var received = new DateTimeOffset(2026, 12, 16, 3, 30, 0, TimeSpan.Zero);
        // The text is built before the culture changes, so the cases parse the same line. The
        // Thai, Saudi and Persian cultures default to calendars other than the Gregorian, where a
        // parse bound to the culture would take 2026 for a different year.
        var line = $"1##Ann##1##1##u##US##US##{received:yyyy-MM-dd'T'HH:mm:sszzz}";
        // Put back in the finally block, so a failed assertion does not leave the culture changed
        // for what runs next on this thread.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
            var date = RankingReply.Date(line);
            Assert.Equal(received.UtcDateTime, date.ToUniversalTime());
            // DayCount counts full 24-hour spans, not midnights: in UTC, 03:30 plus 23 hours is
            // 02:30 the next day and still counts 0, while 30 hours count 1.
            Assert.Equal(0, RankingReply.DayCount(received.LocalDateTime.AddHours(23), date));
            Assert.Equal(1, RankingReply.DayCount(received.LocalDateTime.AddHours(30), date));
            Assert.Equal(DateTime.MinValue, RankingReply.Date("1##Ann##1##1##u##US##US##not a date"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    // field 7, the player's time zone (hours from UTC) -> the day the row shows (empty: none)
    [InlineData("2026-12-16T23:30:00+00:00", 0, "2026-12-16")]
    [InlineData("2026-12-16T23:30:00+00:00", 2, "2026-12-17")] // the player's own calendar day
    [InlineData("2026-12-17T01:00:00+02:00", -5, "2026-12-16")]
    [InlineData("12/16/2026 11:30:00 PM", 0, "")]               // another sender's own culture: not read
    [InlineData("16.12.2026 23:30:00", 0, "")]
    [InlineData("-", 0, "")]
    public void A_row_shows_the_day_of_the_server_s_receipt_time_only(string field, int zoneHours, string expected)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(zoneHours), "test", "test");
        // The time is moved into the player's zone before the day is taken: 01:00+02:00 is 23:00
        // UTC on the 16th, and 18:00 of that day five hours behind. A field that does not read
        // gives null, compared here as an empty string.
        var day = RankingReply.ReceivedOn($"1##Ann##1##1##u##US##US##{field}##1##1##1", zone);
        Assert.Equal(expected, day?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) ?? "");
    }

    [Fact]
    public void Loading_text_cycles_until_the_reply_is_in_and_tabs_wait_for_it()
    {
        using var t = GameRig.ForScores(now: Now);
        var gate = new TaskCompletionSource();
        // With the gate unfinished the fake server holds back its answer, so the screen stays in
        // its loading state while frames are stepped.
        t.ScoreServer.Gate = gate.Task;
        var screen = t.OpenRanking(Records(3));

        var seen = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            t.Host.Step();
            seen.Add(t.Text("NoticeBoardText"));
        }
        // Comparing sets demands that the three texts all turn up within the 30 frames and that no
        // other text does.
        Assert.Equal(new[] { "Loading Data.", "Loading Data..", "Loading Data..." }.ToHashSet(), seen);
        t.Press("Top10Players");
        Assert.Equal(0, screen.TopIndex);

        gate.SetResult();
        // The reply arrives asynchronously once the gate opens, so real time has to pass between
        // frames. The loop ends as soon as the tabs are active and gives up after 200 rounds,
        // about a second of sleep, leaving the next assertion to fail.
        for (var i = 0; i < 200 && !screen.AllClickEvent; i++) { Thread.Sleep(5); t.Host.Step(); }
        Assert.True(screen.AllClickEvent);
        Assert.False(t.Visible("NoticeBoardText"));
    }
}
