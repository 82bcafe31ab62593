/*
 * Checks how a ranking record is laid out on a strip and how the strips are built. Both tests open
 * the ranking screen with a prepared reply; the first then calls FillStrip itself, so it can try
 * field values and ranks without the ranking logic choosing the row. Widgets are found by names
 * that end in the row number: Star_3_0 is the third star of the first row.
 */
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Tests.Scores;

[Collection("Game")]
public sealed class RankingRowTests
{
    private static readonly DateTime Now = new(2026, 12, 16, 12, 0, 0);
    private const string Date = "2026-12-16 08:00:00";

    /// <summary>
    /// An icon from 1 to 10 names the sprite by the field's text as it came, so "07" gives
    /// character_07, while 0 and 11 draw a random one. Star values 0, 9 and -2 show five stars. A
    /// short country of six letters is kept; the seven of "Germany" give way to the long field.
    /// </summary>
    [Theory]
    // score, star, icon, short country, long country, rank -> icon sprite ("random" = any of the ten), stars, country
    [InlineData("12345", "3", "7", "US", "United States", 4, "character_7", 3, "US")]
    [InlineData("900", "1", "10", "FR", "France", 1, "character_10", 1, "FR")]
    [InlineData("007 pts", "4", "0", "Germany", "DE-Land", 12, "random", 4, "DE-Land")]
    [InlineData("1", "5", "11", "ABCDEF", "x", 2, "random", 5, "ABCDEF")]
    [InlineData("1", "0", "07", "JP", "Japan", 3, "character_07", 5, "JP")]
    [InlineData("1", "9", " 2 ", "JP", "Japan", 3, "character_ 2 ", 5, "JP")]
    [InlineData("1", "-2", "+3", "JP", "Japan", 3, "character_+3", 5, "JP")]
    public void A_row_shows_icon_stars_name_rank_score_and_country(
        string score, string star, string icon, string shortCountry, string longCountry, int rank,
        string iconSprite, int stars, string country)
    {
        using var t = GameRig.ForScores(now: Now);
        // The row starts with two stars, so refilling it must hide one in the one-star case and
        // light more in the others.
        var screen = t.OpenRanking($"1##First##2##1##{GameRig.DeviceId}##US##US##{Date}");
        Assert.Equal(2, Enumerable.Range(1, 5).Count(k => t.Visible($"Star_{k}_0")));

        screen.FillStrip(0, $"{score}##Ann##{star}##{icon}##uid##{shortCountry}##{longCountry}##{Date}", rank);

        var sprite = t.Obj("Icon_0").GetComponent<UiSprite>()!.SpriteName!;
        if (iconSprite == "random")
            Assert.Contains(sprite, Enumerable.Range(1, 10).Select(n => "character_" + n));
        else
            Assert.Equal(iconSprite, sprite);
        Assert.Equal(stars, Enumerable.Range(1, 5).Count(k => t.Visible($"Star_{k}_0")));
        // The count alone would accept any stars; the lit ones must be the first in line.
        Assert.All(Enumerable.Range(1, stars), k => Assert.True(t.Visible($"Star_{k}_0")));
        Assert.Equal("Ann", t.Text("Name_0"));
        Assert.Equal(rank.ToString(), t.Text("Number_0"));
        // plain digits from the server show grouped; anything else as it came
        Assert.Equal(score == "12345" ? "12,345" : score, t.Text("Score_0"));
        Assert.Equal(country, t.Text("Country_0"));
    }

    [Fact]
    public void Strips_are_made_once_named_by_row_and_stacked_36_apart()
    {
        using var t = GameRig.ForScores(now: Now);
        var body = string.Join("######", Enumerable.Range(0, 15).Select(i => $"{i}##N{i}##1##1##u{i}##US##US##{Date}"));
        var screen = t.OpenRanking(body);

        Assert.Equal(10, screen.DL);
        // Row k sits at 8 - 36k, from 8 for the first down to -316 for the tenth.
        Assert.Equal(Enumerable.Range(0, 10).Select(k => 8f - 36 * k), screen.Strip.Select(s => s.Transform.LocalPosition.Y));
        Assert.All(Enumerable.Range(0, 10), k =>
        {
            Assert.Equal("Strip_" + k, screen.Strip[k].Name);
            Assert.Same(screen.ScrollView, screen.Strip[k].Parent);
            foreach (var part in new[] { "Name_", "Number_", "Score_", "Country_", "Icon_", "Star_1_", "Star_5_" })
                Assert.NotNull(screen.Strip[k].FindChild(part + k));
        });
    }
}
