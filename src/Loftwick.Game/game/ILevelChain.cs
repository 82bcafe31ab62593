using Loftwick.Engine.Core;

namespace Loftwick.Game.Game;

/// <summary>
/// What a level tells the level chain and the run above it: the open levels to load at its start, a bonus level
/// or a level won, the game-wide sound switch to follow, and the run ended on the way home.
/// </summary>
public interface ILevelChain
{
    void LoadArrays(PreferenceStore store);
    void RecordBonusWin(string sceneName);
    void RecordSuccess(PreferenceStore store);

    /// <summary>Applies the game-wide sound switch (each frame of a level).</summary>
    void ApplySound();

    /// <summary>Closes the run before the level leaves for the home screen.</summary>
    void EndRun(World world);
}
