/*
 * Wins a small board with real taps and checks the star rating, what LevelStars keeps of it and
 * the coins it pays. The board can be won in one tap, so the rating depends only on the taps
 * beyond the first and on the TwoStarExtraTaps setting. The Win helper plays a list of taps and
 * returns the rated celebration, whose figures are then compared with the preferences. A last test
 * reads damaged stored values without running a game.
 */
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;

namespace Loftwick.Game.Tests.Progress;

[Collection("Game")]
public sealed class StarsTests
{
    // the dragon stands on the red pair: one tap wins; each other pair is a tap that wins nothing
    private const string Board = "board:\nD . . . . . . .\nR R B B G G Y Y";

    /// <summary>
    /// Each tap is a column of row 0, the bottom row. The board settles after each one, so the next
    /// tap meets blocks at rest. The list must include column 0, the red pair under the dragon, or
    /// the wait below never sees a rated win.
    /// </summary>
    private static WinCelebration Win(GameRig game, string taps)
    {
        foreach (var cell in taps.Split(' '))
        {
            game.TapCell(int.Parse(cell), 0);
            game.Settle();
        }
        game.StepUntil(() => game.World.FindFirst<WinCelebration>() is { Rated: true }, "the stars");
        return game.World.FindFirst<WinCelebration>()!;
    }

    /// <summary>
    /// Taps beyond the fewest decide: none gives three stars, up to the band gives two, more gives
    /// one. "2 4 6 0" has three extra, so it earns one star with a band of 2 and two stars with a
    /// band of 3.
    /// </summary>
    [Theory]
    // taps (columns of row 0), two-star band, stars
    [InlineData("0", 2, 3)]
    [InlineData("2 0", 2, 2)]
    [InlineData("2 4 0", 2, 2)]
    [InlineData("2 4 6 0", 2, 1)]
    [InlineData("2 0", 0, 1)]
    [InlineData("2 4 6 0", 3, 2)]
    public void Stars_count_taps_against_the_fewest_with_the_band_a_setting(string taps, int band, int stars)
    {
        using var game = GameRig.ForLevels();
        GameSettings.Install(game.World, new GameSettings { TwoStarExtraTaps = band });
        game.LoadBoard(Board, "Level2");
        game.Settle();

        var win = Win(game, taps);

        Assert.Equal(1, win.Fewest);
        Assert.Equal(stars, win.Earned);
        Assert.Equal(stars, LevelStars.Of(game.Prefs, "Level2").Stars);
        // the stars light one by one
        game.Host.StepSeconds(WinCelebration.StarStep * 3 + 0.3f);
        // A star counts as lit once its renderer shows the StarFull texture; the wait above covers
        // all three steps.
        var lit = win.Stars.Count(s => s.GetComponentInChildren<Engine.Drawing.MeshRenderer>()!.Material!.Texture == Art.GameTextures.StarFull);
        Assert.Equal(stars, lit);
    }

    [Fact]
    public void A_worse_win_later_keeps_stars_and_best_and_only_new_stars_pay_coins()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Board, "Level2");
        game.Settle();

        // one star, then three, then two: 10 coins a star won for the first time
        var first = Win(game, "2 4 6 0");
        // One star at 10 coins pays 10. Popping all four pairs also scores the most points, and
        // that becomes the best kept below.
        Assert.Equal((1, 10, true), (first.Earned, first.CoinsPaid, first.NewBest));
        var best = LevelStars.Of(game.Prefs, "Level2").Best;
        Assert.Equal(game.World.FindFirst<GamePlayManager>()!.LevelPoints, best);

        game.LoadBoard(Board, "Level2");
        game.Settle();
        var second = Win(game, "0");
        // Going from one star to three adds two new ones, so 20 coins are paid and not 30.
        Assert.Equal((3, 20, false), (second.Earned, second.CoinsPaid, second.NewBest)); // fewer pops, fewer points

        game.LoadBoard(Board, "Level2");
        game.Settle();
        var third = Win(game, "2 0");
        Assert.Equal((2, 0), (third.Earned, third.CoinsPaid));
        // Stars and best are kept apart: the three stars come from the second win, the points from
        // the first.
        Assert.Equal((3, best), LevelStars.Of(game.Prefs, "Level2"));
        Assert.Equal(30, game.Prefs.GetInt(PrefKeys.TotalMoney));
        Assert.Contains("Taps 2 · fewest 1", game.World.FindObject("WinDetails")!.GetComponent<Engine.Drawing.TextMesh>()!.Text);
    }

    [Fact]
    public void A_level_outside_the_chain_and_the_packs_shows_stars_but_keeps_none()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Board, "PlayLevel");
        game.Settle();
        var win = Win(game, "0");
        Assert.Equal(3, win.Earned);
        // Three stars are shown, yet neither a record nor a coin may be stored for this scene
        // name.
        Assert.False(game.Prefs.HasKey(LevelStars.KeyOf("PlayLevel")));
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.TotalMoney));
    }

    /// <summary>
    /// A value is valid only as two numbers with one to three stars and a best that is not
    /// negative; anything else reads as (0, 0).
    /// </summary>
    [Theory]
    [InlineData("3 12500", 3, 12500)]
    [InlineData("4 100", 0, 0)]
    [InlineData("0 100", 0, 0)]
    [InlineData("2", 0, 0)]
    [InlineData("two 100", 0, 0)]
    [InlineData("1 -5", 0, 0)]
    public void A_kept_value_that_does_not_read_counts_as_not_won(string stored, int stars, int best)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(LevelStars.KeyOf("Level1"), stored);
        Assert.Equal((stars, best), LevelStars.Of(prefs, "Level1"));
        // and a win over it is kept as if none were before
        LevelStars.Record(prefs, "Level1", 2, 900);
        // A win with two stars leaves the valid three in place and lifts the rejected values,
        // which count as 0, to two.
        Assert.Equal(Math.Max(stars, 2), LevelStars.Of(prefs, "Level1").Stars);
    }
}
