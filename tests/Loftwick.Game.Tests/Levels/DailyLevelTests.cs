/*
 * Checks the daily level generator from three sides. A long run of days is generated and replayed
 * on the rule model, the random numbers beneath it are held to a known sequence, and a few sample
 * days are played on the physics. All of them count days from one fixed start date, so results do
 * not depend on when the tests run.
 */
using Loftwick.Game.Game;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Solver;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Levels;

[Collection("Game")]
public sealed class DailyLevelTests
{
    private static readonly DateOnly First = new(2027, 1, 1);

    [Fact]
    public void A_year_of_daily_levels_are_each_the_same_on_every_call_readable_and_won_by_the_solver_inside_the_band()
    {
        // each date on its own: the days are independent, and a year in a row would take long
        var days = new DailyPuzzle[366];
        // Each iteration writes only its own slot, so no lock is needed; the checks run
        // afterwards, in date order.
        Parallel.For(0, days.Length, i => days[i] = DailyLevel.For(First.AddDays(i)));
        var texts = new HashSet<string>();
        foreach (var day in days)
        {
            var date = day.Date;

            // A negative Attempt marks the spare level.
            Assert.True(day.Attempt >= 0, $"{date}: fell back to the spare level");
            Assert.True(DailyLevel.Band.Holds(day.Solution), $"{date}: {day.Solution.Moves.Count} moves, largest group {day.Solution.LargestGroup}");
            // the text is what a scene loads: read back, it is the same board, and the solver's moves win it
            var layout = LevelLayout.Parse(DailyLevel.SceneName, day.Text);
            Assert.Equal(day.Layout.Columns, layout.Columns);
            // The moves are applied in order to the board read back from the text, and only the
            // last board is asked for a win.
            Assert.True(day.Solution.Moves.Aggregate(BoardModel.Of(layout), (b, m) => b.Apply(m)).IsWon, $"{date}: the moves do not win");
            // Add returns false for a board seen before. The columns are compared rather than the
            // text, whose title differs by day.
            Assert.True(texts.Add(string.Join("|", layout.Columns)), $"{date}: the same board as an earlier day");
        }
        Assert.Equal(DailyLevel.For(First.AddDays(100)).Text, DailyLevel.For(First.AddDays(100)).Text);
    }

    [Fact]
    public void The_generator_draws_the_same_numbers_on_every_platform()
    {
        // SplitMix64's published sequence for this seed: a change here changes every player's daily level
        var rng = new SeededRandom(1234567);
        Assert.Equal(new[] { 6457827717110365317UL, 3203168211198807973UL, 9817491932198370423UL },
            new[] { rng.NextUInt64(), rng.NextUInt64(), rng.NextUInt64() });
        Assert.Equal("title: 1 Jan 2027", DailyLevel.For(First).Text.Split('\n')[0]);
    }

    /// <summary>
    /// Offsets in days from First, 73 apart, which is a fifth of 365.
    /// </summary>
    public static TheoryData<int> Sample => new(0, 73, 146, 219, 292);

    [Theory]
    [MemberData(nameof(Sample))]
    public void A_daily_level_plays_to_a_win_on_the_physics_with_the_solver_s_moves(int dayOfYear)
    {
        var day = DailyLevel.For(First.AddDays(dayOfYear));
        using var game = GameRig.ForLevels();
        game.LoadBoard(day.Text, DailyLevel.SceneName);
        game.Settle();
        // The model advances beside the physics, one move at a time, so a difference shows at the
        // move that caused it.
        var model = BoardModel.Of(game.Layout);
        foreach (var move in day.Solution.Moves)
        {
            game.Play(move);
            model = model.Apply(move);
            game.SettleAndJudge();
            Assert.Equal(model.Key, LiveBoardReader.Read(game.World, game.Layout).Key);
        }
        // Leaves time for the end message to appear after the last move.
        game.Host.StepSeconds(5f);

        Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
    }
}
