using Loftwick.Desktop.Hosting;
using Loftwick.Server;

namespace Loftwick.Desktop.Tests.Scores;

/// <summary>The real program in a window, on its own embedded score server: the ranking screen as a player sees it.</summary>
public sealed class RankingWindowTests
{
    /// <summary>
    /// Written to the device-id file and also sent as the uid of the "Me" score. The two must be
    /// equal for the program to see that row as its own.
    /// </summary>
    private const string DeviceId = "windowtest01";
    /// <summary>
    /// A y inside the first row of the 960 x 540 screenshot. Later rows add 36 each, so row 7 is
    /// sampled at 166 + 252 = 418.
    /// </summary>
    private const int FirstRowY = 166;

    /// <summary>Scores from other players and one from this device, in the server the program will start on its data folder.</summary>
    private static async Task SeedBoard(string dataDir, string[]? names = null)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "device-id"), DeviceId);
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(dataDir, EmbeddedServers.Folder), s =>
        {
            s.DisableRateLimits();
            s.AcceptUnproven = true; // the seeded records carry no proofs
        });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var players = names ?? ["Ann", "Bob", "Cleo", "Dara", "Eli", "Fay", "Gus", "Me", "Hana", "Ivo", "Jun", "Kit"];
        for (var i = 0; i < players.Length; i++)
        {
            var form = new Dictionary<string, string>
            {
                ["gameid"] = "1001",
                ["name"] = players[i],
                ["score"] = (90000 - i * 4000).ToString(),
                ["iconid"] = (i % 10 + 1).ToString(),
                ["star"] = (i % 5 + 1).ToString(),
                ["uid"] = players[i] == "Me" ? DeviceId : $"seeded{i:00}device",
                ["date"] = "12/1/2026 9:00:00 AM",
            };
            using var reply = await http.PostAsync("/reelcast/games/savescore.aspx", new FormUrlEncodedContent(form));
            Assert.True(reply.IsSuccessStatusCode, await reply.Content.ReadAsStringAsync());
        }
    }

    [SkippableFact]
    public async Task The_ranking_opens_from_home_in_landscape_with_the_own_row_marked()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        // Must finish before RunScript, since the program reads the device id and the scores from
        // this folder.
        await SeedBoard(run.DataDir);
        var shot = run.PathOf("ranking.png");
        // The screenshot is taken before Escape, while the window is still in landscape; the steps
        // after it check the way back to Home.
        var result = run.RunScript($"""
            {Scripts.LaunchToHome}
            tap RankingButton
            wait 1.5
            expect-scene Ranking
            expect-text Name_7 Me
            expect-text Number_7 8
            expect-text Score_7 62,000
            screenshot {shot}
            key Escape
            wait 0.5
            expect-scene Home
            """);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));
        // Rows stand 36 px apart from y = 166, under the headers; between the name and score columns each shows its strip's colour.
        static bool Golden(Raylib_cs.Color c) => c.R > 230 && c.G is > 180 and < 235 && c.B < 140;
        // Samples ten rows and demands exactly row 7, so the test fails when the own row is
        // unmarked and also when another visible row is marked.
        var golden = Enumerable.Range(0, 10).Where(row => Golden(image[560, FirstRowY + 36 * row])).ToList();
        Assert.Equal(new[] { 7 }, golden);
        // The picture proves only the landscape side; the turn to portrait is looked for in the
        // program's output.
        Assert.Contains("Window turned to 540 x 960", result.All);
    }

    /// <summary>
    /// Names in scripts the Latin face lacks are drawn from fonts that have them (emoji, Thai, Devanagari), and
    /// a character no font has becomes a boxed placeholder, which the text report alone calls missing.
    /// </summary>
    [SkippableFact]
    public async Task Names_in_other_scripts_are_drawn_from_fonts_that_have_them_or_as_a_placeholder()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        string[] names = ["Party 🎉🦄", "สมชาย", "राहुल रवि", "Ann", "Stone 𓀀", "Bob", "Cleo", "Me"];
        await SeedBoard(run.DataDir, names);
        var shot = run.PathOf("scripts.png");
        var result = run.RunScript($"""
            {Scripts.LaunchToHome}
            tap RankingButton
            wait 1.5
            expect-scene Ranking
            screenshot {shot}
            """);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        KeepShot(shot);
        var report = File.ReadAllLines(Path.ChangeExtension(shot, ".texts.tsv"));
        string StateOf(string name) => report.Where(l => l.EndsWith("\t" + name, StringComparison.Ordinal)).Select(l => l[..l.IndexOf('\t')]).FirstOrDefault() ?? "not drawn";
        Assert.Equal(["ok", "ok", "ok", "missing", "ok"], new[] { names[0], names[1], names[2], names[4], names[5] }.Select(StateOf));
        Assert.Contains("No font has the character U+13000", result.All);
        Assert.Contains("Garuda", result.All);
        Assert.Contains("Lohit-Devanagari", result.All);
        // the name's row has ink where its glyphs are: not blank
        var image = PngImage.Load(shot);
        Assert.True(InkIn(image, 1) > 20, $"the Thai name is drawn blank ({InkIn(image, 1)} dark pixels; Ann {InkIn(image, 3)})");
        Assert.True(InkIn(image, 2) > 20, $"the Devanagari name is drawn blank ({InkIn(image, 2)} dark pixels)");
    }

    /// <summary>
    /// Arabic and Hebrew names read as their players wrote them: from the right, Arabic letters joined (a joined
    /// word is one stroke, with no empty column between its first and last letter).
    /// </summary>
    [SkippableFact]
    public async Task Arabic_and_Hebrew_names_are_joined_and_read_from_the_right()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        string[] names = ["محمد", "שלום עולם", "سلام 42", "Ann", "דני (2)", "Me"];
        await SeedBoard(run.DataDir, names);
        var shot = run.PathOf("right-to-left.png");
        var result = run.RunScript($"""
            {Scripts.LaunchToHome}
            tap RankingButton
            wait 1.5
            expect-scene Ranking
            expect-text Name_0 محمد
            screenshot {shot}
            """);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        KeepShot(shot);
        var report = File.ReadAllLines(Path.ChangeExtension(shot, ".texts.tsv"));
        Assert.All(names, n => Assert.Contains(report, l => l.StartsWith("ok\t", StringComparison.Ordinal) && l.EndsWith("\t" + n, StringComparison.Ordinal)));
        var image = PngImage.Load(shot);
        var columns = InkColumns(image, 0);
        Assert.True(columns.Count > 20, $"the Arabic name is drawn blank ({columns.Count} columns)");
        var gaps = Enumerable.Range(columns.Min(), columns.Max() - columns.Min() + 1).Count(x => !columns.Contains(x));
        Assert.True(gaps == 0, $"the Arabic name's letters stand apart ({gaps} empty columns between them)");
    }

    /// <summary>The x of each column in a row's name column (x 165 to 390) that holds a dark text pixel.</summary>
    private static HashSet<int> InkColumns(PngImage image, int row)
    {
        var y0 = FirstRowY + 36 * row - 14;
        var found = new HashSet<int>();
        for (var x = 165; x < 390; x++)
            for (var y = y0; y < y0 + 28; y++)
                if (image[x, y] is var c && c.R + c.G + c.B < 360) { found.Add(x); break; }
        return found;
    }

    /// <summary>A copy of a picture for a person to look at, where LOFTWICK_KEEP_SHOTS names a folder.</summary>
    private static void KeepShot(string shot)
    {
        if (Environment.GetEnvironmentVariable("LOFTWICK_KEEP_SHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
    }

    /// <summary>The dark text pixels in a row's name column (x 165 to 390).</summary>
    private static int InkIn(PngImage image, int row)
    {
        var y0 = FirstRowY + 36 * row - 14;
        var dark = 0;
        for (var y = y0; y < y0 + 28; y++)
            for (var x = 165; x < 390; x++)
                if (image[x, y] is var c && c.R + c.G + c.B < 360) dark++;
        return dark;
    }

    /// <summary>The turn to landscape asked for in the first frames must not be taken back while the window catches up.</summary>
    [SkippableFact]
    public void Started_in_the_ranking_scene_the_window_turns_to_landscape_and_stays()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var shot = run.PathOf("start.png");
        // The --scene argument opens the ranking directly, without the walk through Home, and the
        // one-second wait gives the window time to settle before its size is captured.
        var result = run.RunScript($"""
            wait 1
            expect-scene Ranking
            screenshot {shot}
            """, "--scene", "Ranking");

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));
        Assert.DoesNotContain("out of date", result.All);
    }

    [SkippableFact]
    public void A_won_level_s_best_is_submitted_on_the_home_screen_and_tops_a_fresh_ranking()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        var shot = run.PathOf("ranking.png");
        var result = run.RunScript($"""
            {Scripts.LaunchToHome}
            tap PlayButton
            wait 0.5
            tap LevelBtn1
            wait 1.5
            expect-scene Level1
            {Scripts.WinLevel1}
            wait 3.5
            # the test interstitial at the level's end: its close control
            wait-for-ad interstitial
            tap-at 455 52
            wait 0.5
            tap MsgHomeButton
            wait 1
            expect-scene Home
            expect-text ScoreText 3,000
            tap NameText
            type Zed
            key Enter
            wait 1.5
            expect-text NoticeBoardText "Submit Score Successfully!!!"
            tap OkName
            wait 0.5
            tap RankingButton
            wait 2
            expect-scene Ranking
            expect-text Name_0 Zed
            expect-text Score_0 3,000
            screenshot {shot}
            """);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.Contains("Embedded server listening", result.All);
        var image = PngImage.Load(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));
        var own = image[560, FirstRowY];
        Assert.True(own.R > 230 && own.G is > 180 and < 235 && own.B < 140, $"the own row is not marked: {own.R},{own.G},{own.B}");
        var below = image[560, FirstRowY + 36];
        Assert.False(below.R > 230 && below.G is > 180 and < 235 && below.B < 140, "a second row is marked");
    }
}
