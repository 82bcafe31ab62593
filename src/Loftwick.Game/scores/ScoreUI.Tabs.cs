using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Scores;

/// <summary>The ranking screen: the two kinds and three time windows, and the scroll to the player's own row.</summary>
public sealed partial class ScoreUI
{
    // ---- tabs -----------------------------------------------------------------------------------------------

    public void ClickOnWorldRanking() => ChooseKind(0);

    public void ClickOnTopTen() => ChooseKind(1);

    private void ChooseKind(int kind)
    {
        if (!AllClickEvent) return;
        ShowNotice();
        SetTab(obj_myWorldRanking, kind == 0 ? "My_world_ranking_on" : "My_world_ranking_off");
        SetTab(obj_topTenPlayers, kind == 1 ? "top_ten_on" : "top_ten_off");
        TopIndex = kind;
        OnTodayClick();
    }

    public void OnTodayClick() => ChooseWindow(RankWindow.Today);
    public void OnWeekClick() => ChooseWindow(RankWindow.Week);
    public void OnMonthClick() => ChooseWindow(RankWindow.Month);

    private void ChooseWindow(RankWindow w)
    {
        if (!AllClickEvent) return;
        ShowNotice();
        SetTab(obj_TodayBar, w == RankWindow.Today ? "today_selected" : "today_unselected");
        SetTab(obj_WeekBar, w == RankWindow.Week ? "week_selected" : "week_unselected");
        SetTab(obj_MonthBar, w == RankWindow.Month ? "month_selected" : "month_unselected");
        for (var r = 0; r < DL; r++)
        {
            Strip[r].SetActive(true);
            SetSprite(Strip[r], "strip_unselected");
        }
        _ownRow = -1;
        try
        {
            switch (w)
            {
                case RankWindow.Today: SplitDataTodayWise(); break;
                case RankWindow.Week: SplitDataWeekWise(); break;
                default: SplitDataMonthWise(); break;
            }
        }
        catch (Exception e) when (!_fillingFirstView && e is FormatException or OverflowException)
        {
            // The first view reports a bad record as a failed download; a later tab, also after a first view
            // that failed, shows the same instead of throwing out of the tap.
            Log.Warn("Ranking view could not be shown: " + e.Message);
            HideStripsFrom(0);
            SetNotice(Texts.Get("ranking.failed"));
            ShowNotice();
        }
        ScrollToOwnRow();
    }

    /// <summary>
    /// A view opens at its top, or, when the player's own row would stand below the visible rows, just far
    /// enough down to show it: the marked row is the point of the world ranking.
    /// </summary>
    private void ScrollToOwnRow()
    {
        if (ScrollView?.Parent?.GetComponent<UiScrollView>() is not { } view) return;
        view.ScrollTo(0);
        if (_ownRow < 0 || _ownRow >= DL || Strip[_ownRow].GetComponent<UiSprite>() is not { } row) return;
        var area = view.ScreenRect;
        if (area.Height <= 0 || view.Size.Y <= 0) return;
        var below = (row.ScreenRect.YMax - area.YMax) * view.Size.Y / area.Height;
        if (below > 0) view.ScrollTo(below);
    }

    public void SplitDataTodayWise()
    {
        if (TopIndex == 1) SplitDataTodayWise_TopTenRanking(0, 0);
        else SplitDataTodayWise_WorldRanking(0, 0, DeviceUniqueID);
    }

    public void SplitDataWeekWise()
    {
        Log.Debug($"Ranking: this week's {(TopIndex == 1 ? "top ten" : "world ranking")} shown.");
        if (TopIndex == 1) SplitDataWeekWise_TopTenRanking(0, 0);
        else SplitDataWeekWise_WorldRanking(0, 0, DeviceUniqueID);
    }

    public void SplitDataMonthWise()
    {
        if (TopIndex == 1) SplitDataMonthWise_TopTenRanking(0, 0);
        else SplitDataMonthWise_WorldRanking(0, 0, DeviceUniqueID);
    }
}
