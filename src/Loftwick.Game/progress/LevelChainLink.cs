using Loftwick.Engine.Core;
using Loftwick.Game.Game;

namespace Loftwick.Game.Progress;

/// <summary>The level chain and the home screen's run as a level sees them.</summary>
public sealed class LevelChainLink : ILevelChain
{
    public static readonly LevelChainLink Instance = new();

    public void LoadArrays(PreferenceStore store) => LevelProgress.LoadArrays(store);
    public void RecordBonusWin(string sceneName) => LevelProgress.RecordBonusWin(sceneName);
    public void RecordSuccess(PreferenceStore store) => LevelProgress.RecordSuccess(store);
    public void ApplySound() => Home.ActivateSounds(Home._soundOn);
    /// <summary>
    /// Without a HomeBtn in the world the stored run score is neither reset nor kept as a best.
    /// </summary>
    public void EndRun(World world) => world.FindFirst<HomeBtn>()?.EndRun();
}
