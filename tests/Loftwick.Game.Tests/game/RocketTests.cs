/*
 * Plays the rocket through its states in a headless game: Dormant until its button is pressed,
 * Positioning while the pointer or the keys aim it, Firing after a double tap or a confirm, and
 * destroyed when its flight ends, which brings a status check. Armed and ArmedByKeys take a board
 * as far as Positioning, by pointer and by keys. Blocks are named Block_column_row, counted from
 * the bottom left, and the tests tell what a shot took from the names that remain. The waits
 * between steps are part of what is checked, since the flight and the judgement each take their
 * time.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Input;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Game.Rocket;
using Loftwick.Game.Scenes;
using Loftwick.Game.Tests.Lang;

namespace Loftwick.Game.Tests.Game;

[Collection("Game")]
public sealed class RocketTests
{
    /// <summary>
    /// Column 0 is empty, 1 holds three reds, 2 one green and 3 three reds under a dragon: seven
    /// blocks. The low green leaves the two red stacks unconnected, and the empty column allows a
    /// shot that meets nothing.
    /// </summary>
    private const string Board = "rocket: 0 3\nboard:\n. . . D\n. R . R\n. R . R\n. R G R";

    /// <summary>
    /// Takes the board to the armed state by pointer and checks the stages on the way, so a test
    /// that starts here fails at once if arming itself is broken.
    /// </summary>
    private static (GameRig Game, Rocket Rocket) Armed(string board = Board)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(board);
        game.Settle();
        var rocket = game.Rocket!;
        Assert.Equal(RocketState.Dormant, rocket.State);
        Assert.False(rocket.Object.ActiveSelf); // hidden by its first frame
        game.Host.Tap("RocketBtn");
        Assert.Equal(RocketState.Positioning, rocket.State);
        Assert.Null(game.World.FindObject("RocketBtn"));
        return (game, rocket);
    }

    private static Vector2 Sky(GameRig game) => new(game.World.Screen.Width / 2f, 40);

    /// <summary>A point on the ground under a column: nothing to tap there.</summary>
    private static Vector2 Ground(GameRig game, float col) => game.ScreenOf(LevelScene.CellPosition(game.Layout, 0, 0) with { X = col - (game.Layout.Width - 1) / 2f, Y = -2.6f });

    /// <summary>
    /// Shares run along the slider as seen on screen, 0 at its origin and 1 at its end. A pointer
    /// beyond either end must leave the rocket at that end, so 3 is expected to give 1.
    /// </summary>
    [Theory]
    [InlineData(-200f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void The_armed_rocket_follows_the_pointer_along_its_slider(float share, float expected)
    {
        var (game, rocket) = Armed();
        var cam = Camera.Main(game.World)!;
        var a = rocket.SliderOrigin!.Position;
        var b = rocket.SliderEndPoint!.Position;
        var ax = cam.WorldToScreenPoint(a).X;
        var bx = cam.WorldToScreenPoint(b).X;
        // A value below -1 is taken as a screen x as it stands, so -200 lies off to the left. Any
        // other is a share: 0.25 is a quarter of the way from ax to bx.
        var x = share < -1 ? share : ax + share * (bx - ax);

        game.Host.MoveTo(Ground(game, 0) with { X = x });

        var want = a + expected * (b - a);
        Assert.True(Vector3.Distance(want, rocket.Transform.Position) < 1e-3f, $"at {rocket.Transform.Position}, want {want}");
    }

    [Fact]
    public void A_single_tap_does_not_fire_and_a_double_tap_fires_at_once()
    {
        var (game, rocket) = Armed();
        game.Host.TapAt(Sky(game));
        // The half second keeps this tap apart from the double tap below, so that the two are not
        // counted together.
        game.Host.StepSeconds(0.5f);
        Assert.Equal(RocketState.Positioning, rocket.State);
        Assert.NotNull(game.World.FindObject("RocketRail"));
        Assert.False(game.World.Screen.CursorVisible);
        // While the system cursor is hidden the game draws its own, 50 by 50, through the GUI
        // commands. The two have to change over together, or the player would see both or neither.
        Assert.Contains(game.World.Gui.Commands, c => c.Texture == GameTextures.Cursor && c.Rect.Width == 50 && c.Rect.Height == 50);

        game.Host.DoubleTapAt(Sky(game));

        Assert.Equal(RocketState.Firing, rocket.State);
        Assert.True(game.World.Screen.CursorVisible);
        Assert.DoesNotContain(game.World.Gui.Commands, c => c.Texture == GameTextures.Cursor);
        Assert.True(Camera.Main(game.World)!.GetComponent<ShakeCamera>()!.Shaking);
        Assert.Null(game.World.FindObject("RocketRail")); // the empty rail and its marks go with the rocket
        Assert.Null(game.World.FindObject("Mark"));
    }

    [Fact]
    public void Leaving_the_level_while_aiming_brings_the_system_cursor_back()
    {
        var (game, _) = Armed();
        game.Host.MoveTo(Sky(game));
        // Screen belongs to the world and not to the level, so a cursor hidden here stays hidden
        // through a scene load unless leaving the level shows it again.
        Assert.False(game.World.Screen.CursorVisible);

        // the next level has no rocket, so nothing there would show the pointer again
        game.LoadLevel("Level1");
        game.Host.StepFrames(2);

        Assert.True(game.World.Screen.CursorVisible);
    }

    [Fact]
    public void A_double_tap_while_dormant_and_a_second_button_tap_do_nothing()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Board);
        game.Settle();
        game.Host.DoubleTapAt(Sky(game));
        Assert.Equal(RocketState.Dormant, game.Rocket!.State);

        game.Host.Tap("RocketBtn");
        game.Host.DoubleTapAt(Sky(game));
        // Arming hides the button, so a plain FindObject would return null. It is switched on by
        // hand to make a second press possible, and that press must not take the rocket out of
        // Firing.
        var button = game.World.FindObjectIncludingInactive("RocketBtn")!;
        button.SetActive(true);
        game.Host.Tap("RocketBtn");
        Assert.Equal(RocketState.Firing, game.Rocket.State);
    }

    [Fact]
    public void The_fired_rocket_climbs_pops_every_block_it_meets_alone_and_ends_in_a_status_check()
    {
        var (game, rocket) = Armed();
        game.Host.MoveTo(Ground(game, 1));
        var scoreBefore = game.Score;
        game.Host.DoubleTapAt(Ground(game, 1));
        // Read after the double tap, so frames spent on the tap itself do not count. The ten
        // frames that follow lift the rocket by 1, which is 0.1 a frame.
        var y = rocket.Transform.Position.Y;
        game.Host.StepFrames(10);
        Assert.Equal(y + 1f, rocket.Transform.Position.Y, 3);

        game.Host.StepFrames(35);
        // the three reds of column 1 are gone, each popped alone; the reds of column 3 and the green stay
        Assert.Equal(new[] { "Block_2_0", "Block_3_0", "Block_3_1", "Block_3_2" }, game.Blocks.Select(b => b.Object.Name).OrderBy(n => n));
        // Three effects for three blocks show that each popped singly and not as a group, and the
        // unchanged score shows that a shot earns no points.
        Assert.Equal(3, game.World.FindAll<PopEffect>().Count);
        Assert.Equal(scoreBefore, game.Score);

        game.Host.StepSeconds(1.1f);
        Assert.False(rocket.IsDestroyed);
        game.Host.StepSeconds(0.2f);
        Assert.True(rocket.IsDestroyed);
        Assert.Null(game.World.FindObject("LineOfSite"));
        Assert.True(game.Controller._updatingStatus);
    }

    [Fact]
    public void A_rocket_that_meets_nothing_still_asks_for_a_check_when_it_ends()
    {
        var (game, rocket) = Armed();
        game.Host.MoveTo(Ground(game, 0)); // column 0 is empty
        game.Host.DoubleTapAt(Ground(game, 0));
        game.Host.StepSeconds(1.9f);
        Assert.False(rocket.IsDestroyed);
        // With nothing popped, no check is under way yet, so the one seen below can only come from
        // the end of the rocket.
        Assert.False(game.Controller._updatingStatus);

        // The rocket is still there 1.9 seconds after the shot and gone after 2.05, which puts its
        // life at about two seconds.
        game.Host.StepSeconds(0.15f);
        Assert.True(rocket.IsDestroyed);
        Assert.True(game.Controller._updatingStatus);
    }

    [Fact]
    public void An_unfired_rocket_keeps_a_stuck_level_open_and_its_end_brings_the_judgement()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("rocket: 0 4\nboard:\nD D D . .\nG B Y R R", "Level3");
        game.Settle();
        // Popping the red pair leaves G, B and Y, each alone under its dragon, so no further tap
        // can change the board and only the rocket keeps the level open.
        game.TapCell(3, 0);
        game.Host.StepSeconds(4.2f);
        Assert.Null(game.Message); // only lone blocks left, but the rocket may still help

        game.Host.Tap("RocketBtn");
        game.Host.MoveTo(Ground(game, 4));
        game.Host.DoubleTapAt(Ground(game, 4)); // an empty column: the rocket meets nothing
        game.Host.StepSeconds(2.1f);
        Assert.True(game.Rocket == null || game.Rocket.IsDestroyed);
        // The end of the rocket starts the check but does not give the verdict at once: there is
        // no message yet, and one must be up after four more seconds.
        Assert.Null(game.Message);
        game.Host.StepSeconds(4f);

        Assert.Equal("Game Over!\n3 dragons remain", game.Message?.Text);
    }

    [Fact]
    public void The_aiming_line_rises_at_its_speed_a_frame_and_snaps_back_every_second()
    {
        Assert.Equal(1f, new LineOfSite()._speed); // a unit a frame unless the scene sets it
        var (game, _) = Armed();
        var line = game.World.FindObject("LineOfSite")!.GetComponent<LineOfSite>()!;
        var start = line._originalYPos;
        game.Host.StepFrames(3);
        var y = line.Transform.Position.Y;
        game.Host.StepFrames(2);
        Assert.Equal(y + 2 * line._speed, line.Transform.Position.Y, 3);

        // Somewhere in every second the line is set back to where it started.
        var lowest = float.MaxValue;
        // The loop is long enough for at least one snap to fall inside it. The height is read
        // after the step, when the line may already have risen one unit from its start, hence the
        // allowance of 1.001.
        for (var i = 0; i < 61; i++)
        {
            game.Host.Step();
            lowest = Math.Min(lowest, line.Transform.Position.Y);
        }
        Assert.True(lowest <= start + 1.001f, $"lowest {lowest}, start {start}");
    }

    /// <summary>Arms the rocket with the keys alone: the highlight walks to the rocket button and presses it.</summary>
    private static (GameRig Game, Rocket Rocket) ArmedByKeys(string board = Board)
    {
        // The caller owns the rig returned from here and disposes it.
        var game = GameRig.ForLevels();
        game.LoadBoard(board);
        game.Settle();
        // The limit of 40 presses keeps an unreachable button from looping for ever; the check for
        // Positioning fails instead.
        for (var i = 0; i < 40 && game.World.Focus.Target is not Collider { Object.Name: "RocketBtn" }; i++)
            game.Host.PressAction(InputAction.Next);
        game.Host.PressAction(InputAction.Confirm);
        Assert.Equal(RocketState.Positioning, game.Rocket!.State);
        return (game, game.Rocket);
    }

    /// <summary>
    /// The ordinal sort makes the text independent of the order of game.Blocks and of the culture,
    /// so it can be compared with a fixed string.
    /// </summary>
    private static string Remaining(GameRig game) => string.Join(" ", game.Blocks.Select(b => b.Object.Name).Order(StringComparer.Ordinal));

    // from the left end, each step right is half a column: 2 steps stand on column 1, 5 on the seam of 2 and 3
    [Theory]
    [InlineData(2, "Block_2_0 Block_3_0 Block_3_1 Block_3_2")]
    [InlineData(5, "Block_1_0 Block_1_1 Block_1_2")]
    [InlineData(9, "Block_1_0 Block_1_1 Block_1_2 Block_2_0")]
    public void The_keys_aim_the_armed_rocket_half_a_column_a_step_and_confirm_fires_it(int rights, string left)
    {
        var (game, rocket) = ArmedByKeys();
        using var _ = game;
        // From column 0 to 3 is six steps of half a column, so eight presses reach the left end
        // from any start and also show that the rocket stops there.
        for (var i = 0; i < 8; i++) game.Host.PressAction(InputAction.MoveLeft);
        Assert.Equal(rocket.SliderOrigin!.Position.X, rocket.Transform.Position.X, 3);
        // Two steps reach column 1 and five reach 2.5. Nine run past the right end, so the rocket
        // stays on column 3 and the blocks of columns 1 and 2 are left.
        for (var i = 0; i < rights; i++) game.Host.PressAction(InputAction.MoveRight);
        Assert.Equal(RocketState.Positioning, rocket.State);

        game.Host.PressAction(InputAction.Confirm);
        game.Host.StepFrames(3);
        Assert.Equal(RocketState.Firing, rocket.State);
        // The wait outlasts the flight of about two seconds, so the blocks are counted only once
        // the rocket is gone and the rest have settled.
        game.Host.StepSeconds(2.5f);
        game.Settle();

        Assert.True(rocket.IsDestroyed);
        Assert.Equal(left, Remaining(game));
        Assert.True(game.World.Screen.CursorVisible);
    }

    [Fact]
    public void Back_disarms_the_rocket_and_gives_its_button_back_and_an_undo_replays_keys_bit_for_bit()
    {
        // a second dragon on column 1: the shot does not win the level, so the tap after it still plays
        var (game, rocket) = ArmedByKeys("rocket: 0 3\nboard:\n. D . D\n. R . R\n. R . R\n. R G R");
        using var _ = game;
        game.Host.PressAction(InputAction.Back);
        game.Host.Step();
        Assert.Equal(RocketState.Dormant, rocket.State);
        Assert.False(rocket.Object.ActiveSelf);
        Assert.NotNull(game.World.FindObject("RocketBtn"));
        Assert.False(PausePanel.IsPaused(game.World)); // back went to the rocket, not to the pause panel

        // an undo after the disarming replays it: the rocket stays away and its button stays
        game.TapCell(1, 0);
        game.Settle();
        // Only the tap is taken back. All seven blocks must return, while the arming and disarming
        // that came before the tap must leave the rocket dormant.
        Assert.True(game.World.FindFirst<TapHistory>()!.Undo());
        game.Host.Step();
        Assert.Equal(RocketState.Dormant, game.Rocket!.State);
        Assert.NotNull(game.World.FindObject("RocketBtn"));
        Assert.Equal(7, game.Blocks.Count);

        // armed again and fired by the keys at the seam of columns 2 and 3, then one tap on the reds of column 1
        for (var i = 0; i < 40 && game.World.Focus.Target is not Collider { Object.Name: "RocketBtn" }; i++)
            game.Host.PressAction(InputAction.Next);
        game.Host.PressAction(InputAction.Confirm);
        // Eight presses stop at column 3 whatever the start, and the one step back then stands at
        // 2.5, the seam.
        for (var i = 0; i < 8; i++) game.Host.PressAction(InputAction.MoveRight);
        game.Host.PressAction(InputAction.MoveLeft);
        game.Host.PressAction(InputAction.Confirm);
        game.Host.StepSeconds(2.5f);
        game.Settle();
        var afterShot = Snapshot(game);
        Assert.Equal("Block_1_0 Block_1_1 Block_1_2", Remaining(game));
        game.TapCell(1, 0);
        game.Settle();
        Assert.Empty(game.Blocks);

        // This undo takes back the last tap but not the shot. The shot is therefore replayed, and
        // each block left must land on the same float bits as before, with the rocket spent again.
        Assert.True(game.World.FindFirst<TapHistory>()!.Undo());
        game.Host.Step();
        Assert.Equal(afterShot, Snapshot(game));
        Assert.True(game.Rocket is null or { IsDestroyed: true });

        // and before the shot: armed where the keys aimed it, every block back
        Assert.True(game.World.FindFirst<TapHistory>()!.Undo());
        game.Host.Step();
        Assert.Equal(RocketState.Positioning, game.Rocket!.State);
        // Columns are one unit apart, so the centre of column 2 plus 0.5 is the seam at 2.5 where
        // the keys had aimed.
        Assert.Equal(LevelScene.CellPosition(game.Layout, 2, 0).X + 0.5f, game.Rocket.Transform.Position.X, 3);
        Assert.Equal(7, game.Blocks.Count);
    }

    // the reds pop and the dragon drops to the grass: won, with the blue pair still standing clear of the message
    private const string WonWithPairLeft = "rocket: 0 7\nboard:\nD . . . . . . .\nR . . . . . . .\nR . . . . . . .\nR . . . . . . .\nR . . . . . . .\nR . . . . . . .\nR . . . . . . .\nR . . . . . B B";

    [Theory]
    [InlineData("block")]
    [InlineData("button")]
    [InlineData("armed")]
    public void Once_the_level_has_ended_nothing_on_the_board_answers(string what)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(WonWithPairLeft);
        game.Settle();
        // One tap takes all seven reds and saves the only dragon. The blue pair stays as a group
        // that would still pop if taps counted after the end.
        game.TapCell(0, 0);
        game.Host.Step();
        if (what == "armed") game.Host.Tap("RocketBtn"); // armed in the wait before the judgement
        game.SettleAndJudge();
        game.Host.StepFrames(2);
        Assert.Equal(EnglishText.Of("level.completed"), game.Message?.Text);

        switch (what)
        {
            case "block":
                // Makes sure first that the block is what the pointer would hit. Were it covered
                // by the message, the tap would do nothing for the wrong reason.
                Assert.Equal("Block_7_0", game.World.Pointer.PickAt(game.ScreenOf(LevelScene.CellPosition(game.Layout, 7, 0)))?.Object.Name);
                game.TapCell(7, 0);
                game.Host.StepFrames(3);
                Assert.Equal(2, game.Blocks.Count);
                break;
            case "button":
                game.Host.Tap("RocketBtn");
                // The rocket was never used here, so only the end of the level can be what keeps
                // the button from arming it.
                Assert.Equal(RocketState.Dormant, game.Rocket!.State);
                break;
            case "armed":
                // put away when the level ended: a double tap fires nothing and the pointer is the player's again
                Assert.Equal(RocketState.Dormant, game.Rocket!.State);
                game.Host.DoubleTapAt(Ground(game, 2));
                game.Host.StepFrames(3);
                Assert.Equal(RocketState.Dormant, game.Rocket.State);
                Assert.True(game.World.Screen.CursorVisible);
                Assert.Equal(2, game.Blocks.Count);
                break;
        }
    }

    [Fact]
    public void The_rocket_button_leaves_the_whole_rail_and_its_marks_in_sight()
    {
        using var game = GameRig.ForLevels();
        game.LoadLevel("Level3");
        var button = game.World.FindObject("RocketBtn")!;
        // The button's centre less half its collider's height is its lower edge; the top of each
        // part of the rail has to stay strictly below it.
        var bottom = button.Transform.Position.Y - button.GetComponent<BoxCollider>()!.Size.Y / 2;
        foreach (var part in game.World.FindObject("RocketRail")!.Children)
        {
            // the rail lies along x (a cylinder turned on its side), a mark is a small cone
            var top = part.Transform.Position.Y + (part.Name == "Rail" ? part.Transform.LocalScale.X : part.Transform.LocalScale.Y) / 2;
            Assert.True(top < bottom, $"{part.Name} at {part.Transform.Position} lies under the rocket button (bottom {bottom})");
        }
    }

    [Fact]
    public void A_double_click_on_the_rocket_button_arms_it_without_firing()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Board);
        game.Settle();
        // The first click arms the rocket and takes the button away, so the second lands where the
        // button was. It must not join the first as the double tap that fires.
        game.Host.DoubleTapAt(game.Host.ScreenPointOf("RocketBtn"));
        game.Host.StepSeconds(0.5f);
        Assert.Equal(RocketState.Positioning, game.Rocket!.State);

        game.Host.DoubleTapAt(Sky(game));
        Assert.Equal(RocketState.Firing, game.Rocket.State);
    }

    [Fact]
    public void While_armed_a_tap_on_a_block_only_aims_and_its_group_is_not_previewed()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Board);
        game.Settle();
        game.Host.Tap("RocketBtn");
        var preview = game.World.FindFirst<GroupPreview>()!;

        game.Host.MoveTo(game.ScreenOf(LevelScene.CellPosition(game.Layout, 1, 1)));
        game.Host.Step();
        // The preview is showing the shot here, which earns nothing, so Points must be 0 and no
        // text beginning with a plus sign may be drawn, even with the pointer on a group of three.
        Assert.True(preview.ShowsShot);
        Assert.Equal(0, preview.Points);
        Assert.DoesNotContain(game.World.Gui.Commands, c => c.Text != null && c.Text.StartsWith('+'));
        game.TapCell(1, 1);
        game.Host.StepFrames(3);
        Assert.Equal(7, game.Blocks.Count);
        Assert.Equal(RocketState.Positioning, game.Rocket!.State);
        game.Host.StepSeconds(0.5f);

        // a double tap on the reds fires the rocket there; neither tap pops their group for points
        game.Host.DoubleTapAt(game.ScreenOf(LevelScene.CellPosition(game.Layout, 1, 1)));
        Assert.Equal(RocketState.Firing, game.Rocket.State);
        Assert.Equal(0, game.Score);
    }

    // columns of the board: 1 and 3 hold three reds, 2 a green; the rocket's body meets both columns near a seam
    [Theory]
    [InlineData(1.0f, "Block_1_0 Block_1_1 Block_1_2")]
    [InlineData(1.25f, "Block_1_0 Block_1_1 Block_1_2")]
    [InlineData(1.3f, null)]
    [InlineData(1.32f, null)]
    [InlineData(1.5f, "Block_1_0 Block_1_1 Block_1_2 Block_2_0")]
    [InlineData(2.5f, "Block_2_0 Block_3_0 Block_3_1 Block_3_2")]
    [InlineData(0f, "")]
    public void While_aiming_the_outline_shows_exactly_the_blocks_the_shot_takes(float column, string? expected)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard(Board);
        game.Settle();
        game.Host.Tap("RocketBtn");
        game.Host.MoveTo(Ground(game, column));
        game.Host.Step();
        var preview = game.World.FindFirst<GroupPreview>()!;
        var outlined = string.Join(" ", preview.Group.Select(b => b.Object.Name).Order(StringComparer.Ordinal));
        // The null cases, 1.3 and 1.32, lie between 1.25, where only column 1 is hit, and 1.5,
        // where column 2 is hit as well. For them the test asks only that outline and shot agree.
        if (expected != null) Assert.Equal(expected, outlined);
        if (outlined.Length > 0)
            Assert.Contains(game.World.Gui.Commands, c => c.Kind == GuiCommandKind.Fill && c.Color == Color.FromHex("#FF9A2E"));
        // ToList fixes the names before the shot. A query left lazy would run afterwards and find
        // nothing missing.
        var before = game.Blocks.Select(b => b.Object.Name).ToList();

        game.Host.DoubleTapAt(Ground(game, column));
        game.Host.StepSeconds(2.5f);
        game.Settle();

        var taken = string.Join(" ", before.Except(game.Blocks.Select(b => b.Object.Name)).Order(StringComparer.Ordinal));
        // Equality catches both errors: a block outlined but spared, and a block hit without being
        // outlined. Over the empty column 0 both texts are empty.
        Assert.Equal(taken, outlined);
    }

    private static List<string> Snapshot(GameRig game) => game.Blocks.Select(b =>
    {
        var p = b.Object.Transform.Position;
        // Writes the bits of each coordinate instead of a rounded value: 1 becomes 3f800000, and a
        // difference in the last bit, which a tolerance would hide, changes the text.
        return $"{b.Object.Name}:{BitConverter.SingleToInt32Bits(p.X):x8},{BitConverter.SingleToInt32Bits(p.Y):x8}";
    }).Order(StringComparer.Ordinal).ToList();
}
