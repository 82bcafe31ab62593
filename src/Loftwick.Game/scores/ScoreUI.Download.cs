using System.Collections;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Routines;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Scores;

/// <summary>The ranking screen: the download of the records and its failures.</summary>
public sealed partial class ScoreUI
{
    // ---- download -------------------------------------------------------------------------------------------

    private IEnumerator getscore()
    {
        Request = ScoreRequest.Post(World, ScoreProtocol.GetPath, score_Getdata!);
        yield return Request;
        if (Request.Error != null)
        {
            Fail(Request.Error);
            yield break;
        }
        if (RankingReply.IsEmpty(Request.Text))
        {
            ShowEmptyBoard();
            yield break;
        }
        // a bad record is skipped (and logged); a reply with none that reads is no ranking at all: a page of
        // something else, or an empty body
        var lines = RankingReply.ReadableLines(Request.Text ?? "");
        if (lines.Length == 0)
        {
            Fail($"the reply holds no ranking record ({(Request.Text ?? "").Length} characters): {LogText.Quote(Request.Text)}");
            yield break;
        }
        try
        {
            DataLine = lines;
            ServerRanks = RankingReply.CarriesRanks(DataLine);
            InitStrips(DataLine.Length);
        }
        catch (Exception e)
        {
            // Whatever breaks while reading the reply or showing the first view, the screen must not keep loading.
            Fail($"the reply could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    private void Fail(string? why)
    {
        if (why != null) Log.Warn("Ranking download failed: " + why);
        ResponseFail = true;
        StopRoutine(nameof(WaitForServerResponse));
        SetNotice(Texts.Get("ranking.failed"));
        ShowNotice();
    }

    /// <summary>Nobody has scored yet: no failure, so the player is asked to be first, and the tabs still answer over the empty board.</summary>
    private void ShowEmptyBoard()
    {
        Log.Info("The score server has no ranking records for this game yet.");
        AllClickEvent = true;
        ResponseFail = false;
        StopRoutine(nameof(WaitForServerResponse));
        SetNotice(Texts.Get("ranking.empty"));
        ShowNotice();
    }

    private IEnumerator WaitForServerResponse()
    {
        if (AllClickEvent || ResponseFail) yield break;
        yield return new WaitSeconds(0.1f);
        SetNotice(Texts.Get("ranking.loading2"));
        yield return new WaitSeconds(0.1f);
        SetNotice(Texts.Get("ranking.loading3"));
        yield return new WaitSeconds(0.1f);
        SetNotice(Texts.Get("ranking.loading1"));
        StartRoutine(WaitForServerResponse(), nameof(WaitForServerResponse));
    }
}
