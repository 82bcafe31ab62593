/*
 * Checks when and how a level is judged won or lost after a pop. The tests lay out a small board,
 * let it settle, tap groups and step the game, then read the message, the controller's flags and
 * the buttons. A pop starts a check due four seconds later; it waits for falling dragons up to a
 * bound, while saving the last dragon brings the win early. The timed tests run from a plan of
 * taps and answer the dead-end note whenever it appears, because it would otherwise hold the
 * board.
 */
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Advice;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Game;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The game keeps static state, such as
/// GamePlayManager._currentscore, which two games running at once would share.
/// </summary>
[Collection("Game")]
public sealed class StatusCheckTests
{
    public static TheoryData<string, string, string, bool, string?> Cases => new()
    {
        // case, board (after "board:"), scene, floor saves dragons, expected message (null: none)
        { "won", ". D\nR R", "Test", true, "Level Completed" },
        { "won while groups remain", ". D . .\nB R Y Y\nG R Y Y", "Test", true, "Level Completed" },
        { "lost with 1 dragon", "D . .\nG R R", "Test", true, "Game Over!\n1 dragon remains" },
        { "lost with 3 dragons", "D D D . .\nG B Y R R", "Test", true, "Game Over!\n3 dragons remain" },
        { "open while a group remains", "D . . . .\nG R R Y Y", "Test", true, null },
        { "open while an ordinary level's rocket exists", "rocket: 0 4\nboard:\nD D D . .\nG B Y R R", "Level3", true, null },
        { "lost in bonus level 1 despite the rocket", "rocket: 0 4\nboard:\nD D D . .\nG B Y R R", "Unlock1", true, "Game Over!\n3 dragons remain" },
        { "lost in bonus level 2 despite the rocket", "rocket: 0 4\nboard:\nD D D . .\nG B Y R R", "Unlock2", true, "Game Over!\n3 dragons remain" },
        { "no block left", ". D\nR R", "Test", false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Four_seconds_after_a_pop_the_level_is_judged(string name, string board, string scene, bool floorSaves, string? expected)
    {
        using var game = GameRig.ForLevels();
        // Rocket cases bring their own "board:" line because the rocket line has to stand before
        // it; the others get the header here.
        game.LoadBoard(board.Contains("board:") ? board : "board:\n" + board, scene);
        // Without its tag the floor saves no dragon, so the "no block left" case ends with an
        // unsaved dragon and an empty board, and still no message.
        if (!floorSaves) game.World.FindObject("Floor")!.Tag = "Untagged";
        game.Settle();

        // First throws if no red block has a neighbour, so a case's board must hold a red pair;
        // that is the group popped.
        var pair = game.Blocks.First(b => b.FindAdjacentBlocks().Count > 0 && b.Tag == "Red");
        game.Host.TapAt(game.ScreenOf(pair.Transform.Position));
        // The check is due at 4 s; the extra 0.2 s leaves room for the tap's own frames.
        game.Host.StepSeconds(4.2f);

        Assert.Equal(expected, game.Message?.Text);
        Assert.Equal(expected != null, game.Controller._finishedLevel);
        // Also holds when no message is expected: the check has run and found play open, rather
        // than still waiting.
        Assert.False(game.Controller._updatingStatus, name);
        if (expected == null) return;
        // One of the two buttons is switched off in either outcome, so the search has to include
        // inactive objects.
        var next = game.World.FindObjectIncludingInactive("NextLevelBtn")!;
        var restart = game.World.FindObjectIncludingInactive("RestartLevelBtn")!;
        Assert.Equal(expected == EnglishText.Of("level.completed"), next.ActiveSelf);
        Assert.Equal(expected != EnglishText.Of("level.completed"), restart.ActiveSelf);
        Assert.False(game.Controller.GetComponent<AudioSource>()!.IsPlaying); // the music stops
        Assert.Equal(GamePlayManager.MessageDepth, game.Message!.Transform.Position.Z);
    }

    /// <summary>
    /// Looking up and right is enough to find a pair, since its lower or left block sees the other
    /// one. Both searches must agree on whether the board has a pair at all, or the level could be
    /// judged lost with a move left.
    /// </summary>
    [Theory]
    [InlineData("D\nR\nR", true)]              // a pair one above the other
    [InlineData("D .\nR R", true)]              // side by side
    [InlineData("D .\nR B\nB R", false)]       // only diagonal
    [InlineData(". D .\nG R Y\nB G R", false)]
    [InlineData("D . .\nB R Y\nG G R\nY B B", true)]
    public void The_two_ray_pair_check_sees_what_the_four_ray_search_sees(string board, bool pair)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("board:\n" + board);
        game.Settle();
        var scratch = new List<DestructibleBlock>();
        Assert.Equal(pair, game.Blocks.Any(b => b.FindAdjacentBlocks().Count > 0));
        Assert.Equal(pair, game.Blocks.Any(b => b.HasPairUpOrRight(scratch)));
        // every block of a pair is seen from itself or from its neighbour
        foreach (var b in game.Blocks.Where(b => b.FindAdjacentBlocks().Count > 0))
            Assert.True(b.HasPairUpOrRight(scratch) || b.FindAdjacentBlocks().Any(n => n.HasPairUpOrRight(scratch)), b.Name);
    }

    [Fact]
    public void A_burst_of_pops_is_judged_once_four_seconds_after_the_first()
    {
        using var game = GameRig.ForLevels();
        // no pop saves the last dragon (that win comes at once): the check alone judges, and play goes on
        game.LoadBoard("board:\nD . . . D\nR R B B G\nY Y Y Y G");
        game.Settle();

        game.TapCell(0, 1);
        // TapCell presses and releases over two frames, so the press ended one step before the
        // present time.
        var first = game.World.Time.Time - GameTime.FixedStep; // the press frame
        game.Host.StepSeconds(2f);
        game.TapCell(2, 1);
        while (game.World.Time.Time < first + 4 - 0.05) game.Host.Step();
        // About 0.05 s before the check is due it must still be pending.
        Assert.True(game.Controller._updatingStatus);
        // Six frames are 0.1 s, which carries the clock just past 4 s. Had the second pop
        // restarted the wait, the flag would stay set until about 6 s.
        game.Host.StepFrames(6);

        Assert.False(game.Controller._updatingStatus); // judged: four seconds after the first pop, not the second
        Assert.Null(game.Message);
    }

    /// <summary>
    /// In the lone-block case the red pair goes at 3.85 s, so the dragon is in the air at 4 s and
    /// the loss may show only once it lies on the green block, from 4.2 s on. The drifting dragon
    /// that never rests is judged near 9 s, five seconds past the due time. The gravity column
    /// counts only in rows with a drift, as the others get no Drift component.
    /// </summary>
    public static TheoryData<string, string, string, float, float, float, string, float, float> Timings => new()
    {
        // case, board, taps ("col,row@second" ...), a dragon's held drift x, y (0, 0: none), gravity on (1) or off (0),
        // expected message, window in seconds after the first tap in which it first shows
        { "falling at the check, lands on the grass: won", "D . . . .\nR R B B G", "2,0@0 0,0@3.85", 0, 0, 1, EnglishText.Of("level.completed"), 4.0f, 5.0f },
        { "falling at the check, lands on a lone block: lost once at rest", "D . . .\nR . . .\nR . . .\nG B B Y", "1,0@0 0,1@3.85", 0, 0, 1, "Game Over!\n1 dragon remains", 4.2f, 5.5f },
        { "at rest at the check: judged on time", "D . .\nG R R", "1,0@0", 0, 0, 1, "Game Over!\n1 dragon remains", 3.95f, 4.1f },
        { "never settles: judged at the bound", "D . .\nG R R", "1,0@0", 0.5f, 0, 0, "Game Over!\n1 dragon remains", 8.9f, 9.1f },
        { "saved after a check that found groups: won at once", "D . . . .\nR . . . .\nR Y Y B B", "0,0@0", 0, -0.2f, 0, EnglishText.Of("level.completed"), 10.0f, 10.5f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void The_check_waits_for_the_dragons_to_come_to_rest_and_a_save_asks_for_one(
        string name, string board, string taps, float driftX, float driftY, float gravity, string expected, float earliest, float latest)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("board:\n" + board);
        game.Settle();
        if (driftX != 0 || driftY != 0)
            game.Dragons[0].Object.AddComponent(new Drift { Velocity = new(driftX, driftY, 0), Gravity = gravity == 1 });
        var plan = taps.Split(' ').Select(t => t.Split('@')).Select(p => (Cell: p[0].Split(','), At: float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        var start = game.World.Time.Time;
        float? shownAt = null;
        // Runs one second past the window, so a slightly late message fails with its measured time
        // instead of as missing.
        while (shownAt == null && game.World.Time.Time - start < latest + 1)
        {
            var now = (float)(game.World.Time.Time - start);
            // the dead-end note holds the board until answered: the player plays on
            if (game.World.FindFirst<LevelAdvisor>() is { NoteShowing: true })
            {
                game.Host.Tap("DeadEndPlayOn");
                continue;
            }
            if (plan.Count > 0 && now >= plan[0].At)
            {
                game.TapCell(int.Parse(plan[0].Cell[0]), int.Parse(plan[0].Cell[1])); // press and release: two frames
                // Sets the clock's zero to just before the first press, two frames back, so later
                // taps and the window are counted from that tap.
                if (plan[0].At == 0) start = game.World.Time.Time - 2 * GameTime.FixedStep;
                plan.RemoveAt(0);
                continue;
            }
            game.Host.Step();
            if (game.Message != null) shownAt = (float)(game.World.Time.Time - start);
        }

        Assert.True(shownAt != null, $"{name}: no message by {latest} s");
        Assert.Equal(expected, game.Message!.Text);
        Assert.InRange(shownAt!.Value, earliest, latest);
    }

    /// <summary>
    /// In the tall column each pop drops the next pair to the bottom row, so three taps on 0,0 take
    /// green, blue and red in turn. In the two-dragon case the second tap comes at 1.5 s, while the
    /// first pop's check is not due until 4 s.
    /// </summary>
    public static TheoryData<string, string, string> LastSaves => new()
    {
        // case, board, taps ("col,row@second" ...)
        { "one pop drops the only dragon", ". D .\nG R G\nB R B", "1,0@0" },
        { "the last of two dragons lands while a check waits", "D . . D\nR R B B", "0,0@0 2,0@1.5" },
        { "a tall column popped from the bottom", "D\nR\nR\nB\nB\nG\nG", "0,0@0 0,0@0.8 0,0@1.6" },
    };

    [Theory]
    [MemberData(nameof(LastSaves))]
    public void The_last_dragon_saved_shows_the_win_within_half_a_second(string name, string board, string taps)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("board:\n" + board);
        game.Settle();
        var plan = taps.Split(' ').Select(t => t.Split('@')).Select(p => (Cell: p[0].Split(','), At: float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        var start = game.World.Time.Time;
        int frame = 0, savedFrame = -1, shownFrame = -1;
        // Gives up after 1200 frames, 20 s of game time; the missing message then fails the text
        // check below.
        while (shownFrame < 0 && frame < 20 * 60)
        {
            // Tapping the note moves the game on by two frames, which are added by hand to keep
            // the count in step.
            if (game.World.FindFirst<LevelAdvisor>() is { NoteShowing: true }) { game.Host.Tap("DeadEndPlayOn"); frame += 2; continue; }
            if (plan.Count > 0 && game.World.Time.Time - start >= plan[0].At)
            {
                game.TapCell(int.Parse(plan[0].Cell[0]), int.Parse(plan[0].Cell[1]));
                frame += 2;
                plan.RemoveAt(0);
                continue;
            }
            game.Host.Step();
            frame++;
            // Keeps the first frame at which every dragon is saved. It is read after the same step
            // as the message, so a message in the very frame of the save gives 0 and fails the
            // range below.
            if (savedFrame < 0 && game.Dragons.All(d => d.IsSaved)) savedFrame = frame;
            if (game.Message != null) shownFrame = frame;
        }

        Assert.True(savedFrame > 0, $"{name}: the last dragon was never saved");
        Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
        // 60 frames a second: 0.5 s is 30 frames; the message comes after the save's short beat
        Assert.InRange(shownFrame - savedFrame, 1, 30);
        Console.WriteLine($"{name}: saved at frame {savedFrame}, message at frame {shownFrame} ({shownFrame - savedFrame} frames)");
    }

    /// <summary>Holds a dragon at one velocity: a fall slower than any real one, or one that never ends.</summary>
    private sealed class Drift : Component
    {
        public System.Numerics.Vector3 Velocity;
        public bool Gravity;

        /// <summary>
        /// Sets the velocity again every frame, so whatever gravity or contacts did to it since the
        /// last frame does not build up.
        /// </summary>
        protected internal override void OnFrame()
        {
            var body = GetComponent<RigidBody>()!;
            body.UseGravity = Gravity;
            body.Velocity = Velocity;
        }
    }

    [Fact]
    public void After_the_message_requests_are_ignored_and_no_tap_on_the_board_pops()
    {
        using var game = GameRig.ForLevels();
        // the yellow pair stands clear of the message's panel, the green pair behind it
        game.LoadBoard("board:\n. D . . . . . .\nR R G G . . Y Y");
        game.Settle();
        game.TapCell(0, 0);
        game.Host.StepSeconds(4.2f);
        Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);
        // Taken once the win is showing, so points from the winning pop are already in it.
        var score = game.Score;

        game.TapCell(2, 0); // the panel takes this tap
        game.TapCell(7, 0); // the level has ended: nothing on the board answers
        // Waits out another full check, so one wrongly started by these taps would have time to
        // show a second message.
        game.Host.StepSeconds(4.2f);

        Assert.Equal(score, game.Score);
        // Sorting the tags makes the comparison independent of the order in which blocks are
        // listed; both pairs must still be whole.
        Assert.Equal(new[] { "Green", "Green", "Yellow", "Yellow" }, game.Blocks.Select(b => b.Tag).Order());
        Assert.Single(game.World.FindAll<EndLvlMsg>());
        Assert.False(game.Controller._updatingStatus);
    }
}
