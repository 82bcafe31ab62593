/*
 * Checks what a tap does to a board by playing real levels through simulated input rather than
 * calling the game's methods directly. Each test builds a GameRig, loads a board from text,
 * settles it so the blocks rest in their cells, then aims at a cell through the camera. Afterwards
 * it reads the outcome from the world: blocks, effects, popups, drawn commands or sounds. Boards
 * are written top row first, so the last text line is row 0 and columns count from the left.
 * Settling must come before aiming, because the aim is worked out from the layout and not from
 * where a moving block is.
 */
using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Scenes;

namespace Loftwick.Game.Tests.Game;

[Collection("Game")]
public sealed class BlockGroupTests
{
    // Each board is tapped once at (col, row); the cells that must be gone afterwards are listed as "col,row".
    [Theory]
    [InlineData("pair", ". . D\nG R R", 1, 0, "1,0 2,0")]
    [InlineData("lone block ignores the tap", ". . D\nG R B", 1, 0, "")]
    [InlineData("L shape", ". . . D\nR B B B\nR B G G\nR R R G", 0, 2, "0,0 1,0 2,0 0,1 0,2")]
    [InlineData("ring round another colour", ". . . D\nR R R B\nR G R B\nR R R G", 1, 0, "0,0 1,0 2,0 0,1 2,1 0,2 1,2 2,2")]
    [InlineData("one-cell gap stops the pop", ". . . D\nR R . R\nG G . B", 0, 1, "0,1 1,1")]
    [InlineData("diagonal touch is no neighbour", ". . D\nR G B\nG R B", 0, 1, "")]
    [InlineData("dragons and other colours in reach stay out", ". D D .\nR G G R\nB G G B", 1, 0, "1,0 2,0 1,1 2,1")]
    public void A_tap_pops_exactly_the_group(string name, string board, int col, int row, string gone)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("board:\n" + board);
        game.Settle();
        // Taken before the tap, since the popped cells are found by asking which of these have
        // lost their block.
        var before = game.Cells();

        game.TapCell(col, row);
        // A single step: the comparison below goes by the names blocks got from their cells, so it
        // is made before anything can fall.
        game.Host.Step();

        // "1,0 2,0" becomes the set {(1,0), (2,0)}. The lone and diagonal cases pass "", which
        // must give an empty set; without RemoveEmptyEntries the split would yield one empty
        // string and int.Parse would throw.
        var expectedGone = gone.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToHashSet();
        var popped = before.Keys.Where(k => game.Blocks.All(b => !Same(game, b, k))).ToHashSet();
        Assert.True(expectedGone.SetEquals(popped), $"{name}: popped {string.Join(" ", popped)}");
        var effects = game.World.FindAll<PopEffect>().Count;
        var popups = game.World.FindAll<ScoreAdditionTxt>().Count;
        // One effect and one popup belong to the whole group, not to each block: the seven-block
        // ring still expects (1, 1), and a refused tap expects (0, 0).
        Assert.Equal(expectedGone.Count > 0 ? (1, 1) : (0, 0), (effects, popups));
        // A pop leaves a status check pending, while a tap that removes nothing must not start
        // one.
        Assert.Equal(expectedGone.Count > 0, game.Controller._updatingStatus);
    }

    // the 3-pixel gap between column 1 (red) and column 2 (green), at the seam's x plus an offset in world units
    [Theory]
    [InlineData(-0.015f, "Block_1_0")]
    [InlineData(0.015f, "Block_2_0")]
    [InlineData(-0.001f, "Block_1_0")]
    public void A_tap_in_the_gap_between_two_blocks_goes_to_the_nearer_block(float offset, string picked)
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("board:\n. . . D\nR R G G");
        game.Settle();
        // The midpoint of two neighbouring cell centres is the seam, so a negative offset lies on
        // the red side and a positive one on the green.
        var seam = (LevelScene.CellPosition(game.Layout, 1, 0) + LevelScene.CellPosition(game.Layout, 2, 0)) / 2;
        var at = game.ScreenOf(seam + new Vector3(offset, 0, 0));

        game.Host.MoveTo(at);
        game.Host.Step();
        Assert.Equal(picked, game.World.Pointer.PickAt(at)?.Object.Name);
        // Both colours form a pair here, so the preview counts 2 whichever side is picked; the
        // name checked above tells them apart.
        Assert.Equal(2, game.World.FindFirst<GroupPreview>()!.Group.Count);
        game.Host.TapAt(at);
        game.Host.StepFrames(2);

        // Lists the survivors: picking Block_1_0 pops the red pair and leaves columns 2 and 3. The
        // ordinal sort keeps the result independent of the order in which the world returns its
        // blocks.
        Assert.Equal(picked == "Block_1_0" ? "Block_2_0 Block_3_0" : "Block_0_0 Block_1_0",
            string.Join(" ", game.Blocks.Select(b => b.Object.Name).Order(StringComparer.Ordinal)));
    }

    // the preview's label: over the group, under it when a dragon's face is there, whole inside the window
    [Theory]
    [InlineData("board:\n. D . . . . . .\n. R . . . . . G\nY R . . . . . B", 7, 1, GroupPreview.LoneText)]
    [InlineData("board:\n. D . . . . . .\n. R . . . . . G\nY R . . . . . B", 1, 1, "+500")]
    public void The_preview_label_stays_in_the_window_and_off_the_dragons(string board, int col, int row, string text)
    {
        // In the first case the lone G stands in the last column, where a label could run past the
        // right edge. In the second the red pair in column 1 has a dragon directly on top, so a
        // label above it would cover the face.
        using var game = GameRig.ForLevels();
        game.LoadBoard(board);
        game.Settle();
        game.Host.MoveTo(game.ScreenOf(LevelScene.CellPosition(game.Layout, col, row)));
        game.Host.StepFrames(2);

        var label = game.World.Gui.Commands.Where(c => c.Text == text).Select(c => c.Rect).ToList();
        // Without this check the loop below would pass when no label was drawn at all.
        Assert.NotEmpty(label);
        var screen = new Rect(0, 0, game.World.Screen.Width, game.World.Screen.Height);
        var cam = Camera.Main(game.World)!;
        foreach (var r in label)
        {
            Assert.True(r.X >= 0 && r.XMax <= screen.Width && r.Y >= 0 && r.YMax <= screen.Height, $"'{text}' at {r} leaves the window");
            foreach (var d in game.Dragons)
            {
                // Two opposite corners of a 0.8-unit square round the dragon's centre are
                // projected to the screen. World Y and screen Y run in opposite directions, so Min
                // and Abs below build a proper rectangle from either order.
                var a = cam.WorldToScreenPoint(d.Transform.Position - new Vector3(0.4f, 0.4f, 0));
                var b = cam.WorldToScreenPoint(d.Transform.Position + new Vector3(0.4f, 0.4f, 0));
                var face = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                // Touching edges are allowed: an intersection counts as covering the face when
                // both its width and its height are above zero.
                Assert.False(r.Intersect(face) is { Width: > 0, Height: > 0 }, $"'{text}' at {r} covers {d.Object.Name} at {face}");
            }
        }
    }

    [Fact]
    public void A_lone_block_answers_a_tap_with_a_small_shake_and_a_soft_sound_and_stays()
    {
        using var game = GameRig.ForLevels();
        var sounds = new SoundLog();
        // Set before the tap, so that the refusal's one-shot lands in the log.
        game.World.Audio.Output = sounds;
        // still winnable (the blue pair), so no dead-end note comes to hold the board
        game.LoadBoard("board:\n. . D .\nG R B B");
        game.Settle();
        var block = game.World.FindObject("Block_1_0")!;
        var rest = block.Transform.Position;

        game.TapCell(1, 0);
        game.Host.StepFrames(3);

        // Kept for the rest of the test, to prove that a later refusal reuses this very object.
        var shake = block.GetComponent<TapRefusal>()!.StandIn!;
        Assert.NotEqual(0, shake.Transform.LocalPosition.X);
        Assert.False(block.GetComponent<MeshRenderer>()!.Enabled); // the stand-in shows instead
        Assert.Equal(rest, block.Transform.Position);             // the body stays where physics has it
        Assert.Contains(GameSounds.Refuse, sounds.OneShots);
        game.TapCell(1, 0);                                      // again mid-shake
        // The wait is counted from the second tap, so the shake is over whether that tap restarted
        // it or let it run on.
        game.Host.StepSeconds(TapRefusal.Seconds + 0.1f);

        Assert.Null(block.GetComponent<TapRefusal>()!.StandIn);
        Assert.Null(game.World.FindObject("RefusalShake"));
        Assert.True(block.GetComponent<MeshRenderer>()!.Enabled);
        // Each tap answers with its own sound, even the one made while the block was still
        // shaking.
        Assert.Equal(2, sounds.OneShots.Count(c => c == GameSounds.Refuse));
        Assert.False(game.Controller._updatingStatus);
        Assert.Equal(4, game.Blocks.Count);

        // a later tap shakes the same stand-in again, from the block's own place
        game.TapCell(1, 0);
        game.Host.StepFrames(3);
        Assert.Same(shake, block.GetComponent<TapRefusal>()!.StandIn);
        Assert.NotEqual(0, shake.Transform.LocalPosition.X);
        Assert.True(shake.ActiveInHierarchy);
        Assert.False(block.GetComponent<MeshRenderer>()!.Enabled);
        game.Host.StepSeconds(TapRefusal.Seconds + 0.1f);
        Assert.False(shake.ActiveInHierarchy);
        Assert.True(block.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>Keeps the clips played once, to hear what a tap answered with.</summary>
    public sealed class SoundLog : IAudioOutput
    {
        public List<AudioClip> OneShots { get; } = new();
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        /// <summary>
        /// Records the clip and drops the volume; looping or music playback goes through Play and
        /// leaves no trace here.
        /// </summary>
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => OneShots.Add(clip);
        public void VolumeChanged(AudioSource source) { }
        public void PauseChanged(bool paused) { }
    }

    /// <summary>
    /// Matches by name, not by position: cell (1, 0) belongs to the block called Block_1_0,
    /// wherever that block is now.
    /// </summary>
    private static bool Same(GameRig game, DestructibleBlock b, (int Col, int Row) cell)
    {
        // Blocks keep the name of the cell they were built in, and popping happens before anything falls.
        return b.Object.Name == $"Block_{cell.Col}_{cell.Row}";
    }

    [Fact]
    public void The_pop_effect_and_popup_stand_at_the_tapped_block()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("board:\n. . D\nR R R");
        game.Settle();
        // Taps the end of the row, so an effect placed at the group's middle, column 1, would
        // fail. Nothing is stepped afterwards, because the effects must exist as soon as the tap
        // returns.
        game.TapCell(2, 0);

        var at = LevelScene.CellPosition(game.Layout, 2, 0);
        Assert.Equal(at, game.World.FindFirst<PopEffect>()!.Transform.Position);
        Assert.Equal(at.X, game.World.FindFirst<ScoreAdditionTxt>()!.Transform.Position.X, 3);
    }

    [Fact]
    public void Blocks_resting_on_a_popped_group_fall_into_the_gap_and_the_dragon_is_saved()
    {
        using var game = GameRig.ForLevels();
        game.LoadBoard("board:\n. D .\nG R G\nR R R");
        game.Settle();
        game.TapCell(0, 0);
        // The tap removes the bottom row and the red block above it, four in all. The greens drop
        // from row 1 to row 0 and the dragon loses its support, so the second settle lets them
        // land before the board is read.
        game.Settle();

        Assert.Empty(game.Dragons);
        var cells = game.Cells();
        // The greens were built in (0,1) and (2,1), so the keys expected here are where they came
        // to rest, not the cells in their names.
        Assert.Equal(new Dictionary<(int, int), string> { [(0, 0)] = "Green", [(2, 0)] = "Green" }, cells);
        Assert.NotNull(game.World.FindFirst<DragonSavedEffect>());
    }
}
