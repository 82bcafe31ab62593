using Loftwick.Engine.Core;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Scores;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Progress;

/// <summary>Leaves the level for the home screen: closes the run and keeps a new best score.</summary>
public sealed class HomeBtn : Component
{
    public bool is_login;
    public int old_score;

    protected override void OnTapped()
    {
        EndRun();
        Scenes.Load("Home");
    }

    /// <summary>Resets the stored run score and keeps the run's score as the best when it beats it; true on a new best.</summary>
    public bool EndRun()
    {
        var prefs = World.Prefs;
        // The stored run score, not the in-memory one: that is 0 again after a relaunch, and a run continued
        // then must still be offered as a best. The submission panel reads the in-memory one, so it follows.
        var s = prefs.GetInt(PrefKeys.Score);
        GamePlayManager._currentscore = s;
        prefs.SetInt(PrefKeys.Score, 0);
        RunResults.Clear();
        RunRecorder.EndRun(prefs, s);
        bool newBest;
        if (!prefs.HasKey(PrefKeys.OldScore) && s >= 1) newBest = true;
        else
        {
            old_score = prefs.GetInt(PrefKeys.OldScore);
            newBest = s > old_score;
        }
        if (newBest)
        {
            prefs.SetInt(PrefKeys.OldScore, s);
            SubmitScoreUI.bool_submitscore = true;
            prefs.SaveIfChanged();
        }
        return newBest;
    }

    public void LeaderBoard(int score) => ActivityBridge.Step("leaderboard submission", () =>
    {
        is_login = ActivityBridge.Call<bool>(World, "isLogin");
        if (is_login) ActivityBridge.Call(World, "submitScoreOnGBoard", score, "Best Score");
    });
}
