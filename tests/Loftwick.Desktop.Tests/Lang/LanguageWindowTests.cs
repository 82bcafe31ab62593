using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests.Lang;

/// <summary>
/// The real program on a system set to each of the game's languages: every screen is photographed, and
/// beside each picture the renderer lists every text it drew against its box; none may run out of its box
/// or lack a glyph.
/// </summary>
public static class LanguageWindowRun
{
    /// <summary>The screens in the order a player meets them; the ad network is told to fill nothing, slowly,
    /// so the loading prompts stay long enough to be seen and the offer ends in the sorry prompt.</summary>
    private const string Script = """
        wait 2
        screenshot {dir}/01-shell.png
        tap AcceptButton
        wait 1
        expect-scene Home
        screenshot {dir}/02-home.png
        tap HelpButton
        wait 0.4
        screenshot {dir}/03-help.png
        tap HelpClose
        wait 0.3
        tap PrivacyButton
        wait 0.4
        screenshot {dir}/04-privacy.png
        tap PrivacyClose
        wait 0.3
        tap LanguageButton
        wait 0.4
        screenshot {dir}/05-languages.png
        key Escape
        wait 0.3
        tap VidzoButton
        wait 0.5
        screenshot {dir}/06-video-loading.png
        wait 2
        screenshot {dir}/07-sorry.png
        tap SorryOkBtn
        wait 0.3
        key Escape
        wait 0.4
        screenshot {dir}/08-exit.png
        tap-at 435 642
        wait 0.4
        tap PlayButton
        wait 1
        expect-scene MainMenu
        screenshot {dir}/09-select.png
        tap LevelBtn1
        wait 1.5
        expect-scene Level1
        screenshot {dir}/10-level.png
        {win}
        wait 3
        screenshot {dir}/11-level-end.png
        tap MsgHomeButton
        wait 1
        expect-scene Home
        screenshot {dir}/12-submit.png
        tap NameText
        type Zed
        key Enter
        wait 1.5
        screenshot {dir}/13-submitted.png
        tap OkName
        wait 0.4
        tap RankingButton
        wait 2
        expect-scene Ranking
        screenshot {dir}/14-ranking.png
        """;

    /// <summary>The screens met while playing on: a video that fills (the reward prompt), the daily level, a
    /// hint and the pause panel, the editor with a rule broken, its save panel refusing a name, My levels asking
    /// before a delete, and the player's own unwinnable level (the dead-end hint, then the failure message).
    /// Banners and interstitials fail, so nothing covers these screens.</summary>
    private const string PlayOnScript = """
        wait 2
        tap AcceptButton
        wait 1
        expect-scene Home
        tap VidzoButton
        wait 1.5
        tap-at 455 52
        wait 0.6
        screenshot {dir}/15-reward.png
        tap okBtn
        wait 0.3
        tap DailyButton
        wait 2
        expect-scene Daily
        screenshot {dir}/16-daily.png
        tap DailyBack
        wait 0.5
        tap PlayButton
        wait 1
        expect-scene MainMenu
        tap PacksButton
        wait 1
        expect-scene Packs
        screenshot {dir}/16a-packs.png
        tap PackBtn1
        wait 1
        expect-scene Pack1
        screenshot {dir}/16b-pack.png
        tap BackButton
        wait 1
        tap BackButton
        wait 1
        expect-scene MainMenu
        tap LevelBtn1
        wait 1.5
        expect-scene Level1
        tap HintButton
        wait 1.5
        screenshot {dir}/17-hint.png
        key Escape
        wait 0.4
        screenshot {dir}/18-pause.png
        tap PauseHomeBtn
        wait 1
        expect-scene Home
        tap PlayButton
        wait 1
        tap MakeLevelButton
        wait 1
        expect-scene Editor
        tap NarrowerButton
        tap NarrowerButton
        tap NarrowerButton
        tap ShorterButton
        tap ShorterButton
        tap ShorterButton
        tap ShorterButton
        tap ShorterButton
        tap ShorterButton
        tap ToolRed
        tap Cell_1_1
        wait 0.3
        screenshot {dir}/19-editor.png
        tap UndoButton
        tap ToolGreen
        tap Cell_0_0
        tap ToolRed
        tap Cell_1_0
        tap Cell_2_0
        tap ToolDragon
        tap Cell_0_1
        wait 1.5
        screenshot {dir}/20-editor-checked.png
        tap SaveButton
        wait 0.3
        type /
        key Enter
        wait 0.3
        screenshot {dir}/21-editor-save.png
        key Backspace
        key Enter
        wait 0.3
        screenshot {dir}/22-editor-saved.png
        tap EditorBack
        wait 1
        tap MyLevelsButton
        wait 1
        expect-scene MyLevels
        tap Delete0
        wait 0.3
        screenshot {dir}/23-my-levels.png
        tap Play0
        wait 2
        screenshot {dir}/24-dead-end.png
        tap DeadEndPlayOn
        wait 0.5
        tap Block_1_0
        wait 4
        screenshot {dir}/25-failure.png
        """;

    /// <summary>A text on screen that is a text key itself: the key is missing from the table.</summary>
    private static readonly System.Text.RegularExpressions.Regex KeyShown = new(@"^[a-z_]+\.[a-z0-9_.]+$");

    /// <summary>The languages' runs side by side, each on a virtual display of its own; every run's faults are reported.</summary>
    public static void EveryScreenFitsSideBySide(params (string Locale, string Kept)[] languages)
    {
        ProgramRunner.RequireDisplay();
        var runs = languages.Select(l => Task.Run(() => EveryScreenFits(l.Locale, l.Kept))).ToArray();
        try { Task.WaitAll(runs); }
        catch (AggregateException)
        {
            var faults = languages.Zip(runs).Where(p => p.Second.IsFaulted)
                .Select(p => $"{p.First.Kept}: {p.Second.Exception!.InnerException!.Message}");
            Assert.Fail(string.Join("\n\n", faults));
        }
    }

    public static void EveryScreenFits(string locale, string kept)
    {
        var faults = new List<string>();
        faults.AddRange(Photograph(locale, kept, Script, """{ "Ads": { "Reelcast": { "FillRate": 0.0, "CallbackDelaySeconds": 2 } } }"""));
        // Level 10 won before: the first pack is open (its screen shows), the others show what opens them
        faults.AddRange(Photograph(locale, kept, PlayOnScript,
            """{ "Ads": { "Reelcast": { "FillRate": 1.0, "CallbackDelaySeconds": 0.1, "FailBanner": true, "FailInterstitial": true, "VideoSeconds": 1 } } }""",
            """{ "Stars.Level10": "1 100" }"""));
        Assert.True(faults.Count == 0, "texts out of their boxes or not in the table:\n" + string.Join("\n", faults));
    }

    /// <summary>One run of the program through a script; the faults its pictures' text reports list.</summary>
    private static List<string> Photograph(string locale, string kept, string script, string adSettings, string? prefs = null)
    {
        using var run = new ProgramRunner();
        if (prefs != null)
        {
            Directory.CreateDirectory(run.DataDir);
            File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"), prefs);
        }
        var dir = run.PathOf("shots");
        if (Environment.GetEnvironmentVariable("LOFTWICK_LANGUAGE_SHOTS") is { Length: > 0 } keep) dir = Path.Combine(keep, kept);
        Directory.CreateDirectory(dir);
        var settings = run.PathOf("ads.json");
        File.WriteAllText(settings, adSettings);
        var path = run.PathOf("script.txt");
        File.WriteAllText(path, script.Replace("{dir}", dir).Replace("{win}", Scripts.WinLevel1));

        // about 45 s of frames on an idle machine: room for a loaded one
        var result = run.Run(["--data-dir", run.DataDir, "--script", path, "--settings", settings],
            env: new Dictionary<string, string?> { ["LANG"] = locale }, timeout: TimeSpan.FromMinutes(5), ownDisplay: true);

        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.Contains($"\"language_select\": \"{kept}\"", File.ReadAllText(Path.Combine(run.DataDir, "prefs.json")));
        var shots = script.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("screenshot ", StringComparison.Ordinal))
            .Select(l => Path.Combine(dir, Path.GetFileName(l))).ToArray();
        Assert.All(shots, shot => Assert.True(File.Exists(shot), $"{Path.GetFileName(shot)} was not taken"));
        var faults = new List<string>();
        foreach (var shot in shots)
        {
            var report = Path.ChangeExtension(shot, ".texts.tsv");
            var lines = File.ReadAllLines(report);
            Assert.True(lines.Length > 0, $"{Path.GetFileName(shot)}: no text drawn");
            faults.AddRange(lines.Where(l => !l.StartsWith("ok\t", StringComparison.Ordinal) || KeyShown.IsMatch(l[(l.LastIndexOf('\t') + 1)..]))
                .Select(l => $"{Path.GetFileName(shot)}: {l}"));
        }
        return faults;
    }
}

/// <summary>Nine long window runs: they go after the other tests, so they take no machine from those, three at a
/// time (each on its own virtual display) so that they stay a few minutes in all.</summary>
[CollectionDefinition("Language windows", DisableParallelization = true)]
public sealed class LanguageWindowCollection;

[Collection("Language windows")]
public sealed class LanguageWindowTests
{
    private static readonly (string Locale, string Kept)[][] Batches =
    [
        [("de_DE.UTF-8", "german"), ("ru_RU.UTF-8", "russian"), ("ja_JP.UTF-8", "japenese")],
        [("ko_KR.UTF-8", "korean"), ("fr_FR.UTF-8", "france"), ("it_IT.UTF-8", "italian")],
        [("pt_BR.UTF-8", "portuguese"), ("es_ES.UTF-8", "spanish"), ("en_GB.UTF-8", "english")],
    ];

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_screen_fits_its_texts_in_the_system_language(int batch) => LanguageWindowRun.EveryScreenFitsSideBySide(Batches[batch]);
}
