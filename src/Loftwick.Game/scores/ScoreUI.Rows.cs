/*
 * Builds up to ten ranking rows from one template and writes score records into them. InitStrips
 * makes the rows, then opens today's world ranking through the tab code, whose view fills call
 * FillStrip once per record; FillStrip in turn has CheckStars light the rating. Both find a row's
 * parts by name plus row index, so the renaming in InitStrips has to come before any fill. Strip
 * and DL are shared with the tab and view code.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Scores;

/// <summary>The ranking screen: the strip of rows and what each row shows.</summary>
public sealed partial class ScoreUI
{
    // ---- rows -----------------------------------------------------------------------------------------------

    public void InitStrips(int DL1)
    {
        Initial_y = 8;
        if (DL1 >= 1 && World.Resources.Template(RowTemplate) is { } template)
        {
            DL = Math.Min(DL1, 10);
            Strip = new SceneObject[DL];
            for (var k = 0; k < DL; k++)
            {
                var s = World.Instantiate(template, Vector3.Zero, Quaternion.Identity, ScrollView);
                Strip[k] = s;
                s.Name = "Strip_" + k;
                s.Transform.LocalPosition = new Vector3(0, Initial_y, 0);
                s.Transform.LocalRotation = Quaternion.Identity;
                s.Transform.LocalScale = Vector3.One;
                // "Icon" in row 3 becomes "Icon_3", the name FillStrip looks up. Inactive parts
                // keep their template name, though their children are still visited.
                foreach (var child in Descendants(s))
                    if (child.ActiveSelf && (child.GetComponent<UiLabel>() != null || child.GetComponent<UiSprite>() != null))
                        child.Name += "_" + k;
                // Rows run downwards: with the default spacing of 36 they stand at 8, -28, -64 and
                // so on.
                Initial_y -= Difference_y;
            }
        }
        // Must be set before the tab click below, which returns at once while this is false.
        AllClickEvent = true;
        StopRoutine(nameof(WaitForServerResponse));
        ResponseFail = false;
        // Set before the first fill, because the views only show or hide the notice and leave its
        // text alone.
        SetNotice(Texts.Get("ranking.no_record"));
        // While this is set, a malformed record's exception passes through ChooseWindow to the
        // caller of InitStrips; the finally restores the handling for later taps.
        _fillingFirstView = true;
        try { ClickOnWorldRanking(); }
        finally { _fillingFirstView = false; }
    }

    /// <summary>
    /// Walks depth first, parent before children, leaving out the object itself, so the row keeps
    /// its "Strip_" name.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>
    /// Row r must already exist in Strip; n is the rank to show, which can differ from the row's
    /// place.
    /// </summary>
    public void FillStrip(int r, string line, int n)
    {
        var f = RankingReply.Fields(line);
        var row = Strip[r];
        var v = RankingReply.Number(f[3]);
        // An icon number outside 1 to 10 gets a random icon, drawn anew at each fill.
        SetSprite(row.FindChild("Icon_" + r), "character_" + (v is >= 1 and <= 10 ? f[3] : Random.Range(1, 11).ToString()));
        CheckStars(RankingReply.Number(f[2]), r);
        SetLabel(row.FindChild("Name_" + r), f[1]);
        var number = row.FindChild("Number_" + r);
        // The size below depends on this text's length, separators included: five characters keep
        // 20, seven give 70 / (0.65 × 7), about 15.4.
        SetLabel(number, Texts.Number(n));
        // Ranks run to seven digits on a big board: a long one gets smaller type so it stays left of the icon.
        if (number?.GetComponent<UiLabel>() is { } rank)
            rank.FontSize = Math.Min(RowFontSize, RankRoom / (0.65f * rank.Text.Length));
        // the server's plain digits, grouped as the player's language groups them
        SetLabel(row.FindChild("Score_" + r), long.TryParse(f[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var points)
            ? Texts.Number(points) : f[0]);
        SetLabel(row.FindChild("Date_" + r), RankingReply.ReceivedOn(line, TimeZoneInfo.Local) is { } day ? Texts.ShortDate(day) : "");
        // f[6] is read only when f[5] is longer than six characters.
        SetLabel(row.FindChild("Country_" + r), f[5].Length > 6 ? f[6] : f[5]);
    }

    public void CheckStars(int s, int i)
    {
        // Ratings outside 1 to 4 light all five stars, so 0 looks the same as 5.
        var shown = s is >= 1 and <= 4 ? s : 5;
        for (var k = 1; k <= 5; k++)
            Strip[i].FindChild($"Star_{k}_{i}")?.SetActive(k <= shown);
    }
}
