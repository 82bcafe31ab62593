using Loftwick.Engine.Core;

namespace Loftwick.Game.Core;

/// <summary>
/// What a replay of a run's proof gives the level in place of what the live game would take from elsewhere:
/// the seed each level was built with, and the frames where the dead-end note came up. Set only by the
/// verifier, in a world of its own.
/// </summary>
public static class ProofReplay
{
    /// <summary>True while a proof is replayed: the live board checks (another thread) are not asked.</summary>
    public static bool Active { get; set; }

    /// <summary>The seed the next level built takes.</summary>
    public static int Seed { get; set; }

    /// <summary>The dead-end note comes up in the frame being stepped.</summary>
    public static bool NoteNow { get; set; }

    [ClassStateReset]
    public static void ResetClassState()
    {
        Active = false;
        Seed = 0;
        NoteNow = false;
    }
}
