namespace Loftwick.Game.Game;

/// <summary>
/// One visit of a level scene in a run, from its first frame to the frame that left it: which level (its scene
/// and a hash of its layout file), the seed it was built with, the frames where the dead-end note came up
/// (its answer comes from another thread, so the frame is a fact of the play, not of the board), and the input.
/// </summary>
public sealed class LevelPlay
{
    public string Scene { get; init; } = "";
    public byte[] LayoutHash { get; init; } = [];
    public int Seed { get; init; }
    public List<int> NoteFrames { get; } = new();
    public List<ProofFrame> Runs { get; } = new();

    /// <summary>The game was closed after this visit's last frame: the next visit was played after a relaunch.</summary>
    public bool Relaunched { get; set; }

    /// <summary>Frames recorded (the runs' lengths added up).</summary>
    public int FrameCount { get; set; }
}
