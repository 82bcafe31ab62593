namespace Loftwick.Game.Game;

/// <summary>The note that no reachable board wins, filled in by the advisor above the level controller: while it is up, taps wait for its answer.</summary>
public interface IDeadEndNote
{
    bool NoteShowing { get; }
}
