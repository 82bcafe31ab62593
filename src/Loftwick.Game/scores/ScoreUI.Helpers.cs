using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Scores;

/// <summary>The ranking screen: small readers and setters the other parts share.</summary>
public sealed partial class ScoreUI
{
    // ---- helpers --------------------------------------------------------------------------------------------

    private int DayCountOf(string line)
    {
        changeDate = RankingReply.Date(line);
        var d = RankingReply.DayCount(currentDate, changeDate);
        caldays = d.ToString();
        return d;
    }

    /// <summary>Whether a record <paramref name="d"/> days old falls in the tab's window (the week as <see cref="StartPoint"/> to <see cref="Endpoint"/> stand).</summary>
    private bool InWindow(RankWindow w, int d) => w switch
    {
        RankWindow.Today => d == 0,
        RankWindow.Week => StartPoint <= d && d <= Endpoint,
        _ => InMonth(d),
    };

    /// <summary>Inside this month: fewer days back than the month has, and the same month number (uses <see cref="changeDate"/>).</summary>
    private bool InMonth(int d) => d >= 0 && d < TotalDaysInMonth && changeDate.Month == currentDate.Month;

    private void SetFlag(RankWindow w, bool v)
    {
        switch (w)
        {
            case RankWindow.Today: showtoday_worldranking = v; break;
            case RankWindow.Week: ShowDataWeek = v; break;
            default: ShowDataMonth = v; break;
        }
    }

    private void SetFirstPosition(RankWindow w, int v)
    {
        switch (w)
        {
            case RankWindow.Today: today_IndexPosition = v; break;
            case RankWindow.Week: week_PositionIndex = v; break;
            default: month_PositionIndex = v; break;
        }
    }

    private void HideStripsFrom(int r)
    {
        for (var k = Math.Max(0, r); k < DL; k++) Strip[k].SetActive(false);
    }

    private void ShowNotice() => NoticeBoardText?.SetActive(true);
    private void HideNotice() => NoticeBoardText?.SetActive(false);

    private void SetNotice(string text)
    {
        if (NoticeBoardText?.GetComponent<UiLabel>() is { } l) l.Text = text;
    }

    private static void SetTab(SceneObject? tab, string sprite)
    {
        if (tab is { ActiveSelf: true }) SetSprite(tab, sprite);
    }

    private static void SetSprite(SceneObject? obj, string sprite)
    {
        if (obj?.GetComponent<UiSprite>() is { } s) s.SpriteName = sprite;
    }

    private static void SetLabel(SceneObject? obj, string text)
    {
        if (obj?.GetComponent<UiLabel>() is { } l) l.Text = text;
    }
}
