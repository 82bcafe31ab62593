using System.Globalization;
using Loftwick.Engine;

namespace Loftwick.Game.Tests.Scores;

/// <summary>A headless world with the ranking scene, a bare home scene holding the score widgets, and a fake score server.</summary>
public sealed class ScoreTestWorld
{
    public const string DeviceId = "dev0000A";

    public ScoreTestWorld(string deviceId = DeviceId, DateTime? now = null, PreferenceStore? prefs = null, string country = "")
    {
        ClassState.ResetAll();
        World.ThrowOnComponentError = true;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        if (now is { } fixedNow) ScoreClock.Now = () => fixedNow;
        World = new World(new WorldOptions
        {
            RandomSeed = 7,
            Web = new WebClient(TimeSpan.FromSeconds(5), Server),
            Device = DeviceInfo.ForTests(deviceId),
            Prefs = prefs,
        });
        World.Services.Set(new GameSettings { ScoreServerUrl = "http://scores.test/", AppId = "4321", Country = country });
        World.Scenes.Register("Home", HomeScoreWidgets.AddPanel);
        World.Scenes.Register(RankingScene.Name, RankingScene.Build);
        Host = new HeadlessHost(World);
    }

    public FakeScoreServer Server { get; } = new();
    public World World { get; }
    public HeadlessHost Host { get; }

    public ScoreUI OpenRanking(string body)
    {
        Server.Body = body;
        World.Scenes.LoadNow(RankingScene.Name);
        Host.StepFrames(3);
        return World.FindFirst<ScoreUI>()!;
    }

    /// <summary>Goes home with a new best of <paramref name="score"/>: the submission panel opens.</summary>
    public void HomeWithNewBest(int score)
    {
        GamePlayManager._currentscore = score;
        SubmitScoreUI.bool_submitscore = true;
        VisitHome();
    }

    public void VisitHome()
    {
        World.Scenes.LoadNow("Home");
        Host.StepFrames(2);
    }

    /// <summary>Steps frames until the condition holds (replies come from another thread).</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        for (var i = 0; i < 400 && !done(); i++)
        {
            Thread.Sleep(2);
            Host.Step();
        }
        Assert.True(done(), "timed out waiting for " + what);
    }

    /// <summary>Steps until no score request is out any more.</summary>
    public void Settle() => StepUntil(() => !PendingSubmission.IsSending, "the score save");

    public SceneObject Obj(string name) =>
        World.FindObjectIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public bool Visible(string name) => Obj(name).ActiveInHierarchy;

    public string Text(string name) =>
        Obj(name).GetComponent<UiLabel>()?.Text ?? Obj(name).GetComponent<UiTextEntry>()?.Value ?? "";

    public void Click(string name) => Obj(name).GetComponent<UiButton>()!.Click();
}
