using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;

namespace Loftwick.Game.Progress;

/// <summary>
/// The unlock chain: loading the two level arrays, what a won level records, and where the next-level
/// button goes. The components (level controller, end-of-level message, buttons) call into it.
/// </summary>
public static class LevelProgress
{
    public const int LevelCount = LevelLibrary.LevelCount;
    [ClassStateReset]
    public static void ResetClassState()
    {
        GamePlayManager.LevelArray1 = GamePlayManager.DefaultLevels();
        GamePlayManager.UnlockArray1 = GamePlayManager.DefaultUnlocks();
        EndLvlMsg.unlock = false;
        clearedAll = false;
        GamePlayManager._currentscore = 0;
    }

    /// <summary>Run by every level controller at creation, before any component of its scene starts.</summary>
    public static void LoadArrays(PreferenceStore store)
    {
        GamePlayManager.LevelArray1 = Load(store, PrefKeys.LevelArray1, GamePlayManager.DefaultLevels());
        GamePlayManager.UnlockArray1 = Load(store, PrefKeys.UnlockArray1, GamePlayManager.DefaultUnlocks());
    }

    private static int[] Load(PreferenceStore store, string key, int[] defaults)
    {
        if (!store.HasKey(key))
        {
            PrefCodec.SetIntArray(store, key, defaults);
            return defaults;
        }
        var read = PrefCodec.GetIntArray(store, key);
        if (read.Length >= defaults.Length) return read;
        // Buttons and the recording index the arrays without checking: keep what was readable, take the rest
        // from the defaults, and leave the stored value alone until progress is next recorded.
        Log.Warn($"{key} holds {read.Length} entries where {defaults.Length} are expected; the missing ones are taken from the defaults.");
        Array.Copy(read, defaults, read.Length);
        return defaults;
    }

    /// <summary>Run by the status check once it has decided on success, before the message shows.</summary>
    public static void RecordBonusWin(string sceneName)
    {
        if (sceneName == "Unlock1") NextLvlBtn.unlock1complete = true;
        if (sceneName == "Unlock2") NextLvlBtn.unlock2complete = true;
    }

    /// <summary>The first step of the success message: opens what clearing the current level opens.</summary>
    public static void RecordSuccess(PreferenceStore store)
    {
        // a player's own level, the daily level or a pack level opens nothing in the chain (a pack's own
        // levels open from their stars)
        if (CustomPlayScene.IsActive(GameContext.World) || LevelPacks.PackOf(GameContext.World?.Scenes.ActiveName ?? "") > 0) return;
        // a run started straight in a level (not from the select screen) takes its number from the scene
        if (LevelBtn.Current_Level == 0) LevelBtn.Current_Level = LevelOfScene(GameContext.World?.Scenes.ActiveName);
        var level = LevelBtn.Current_Level;
        if (level == 4) RecordBonusStep(store, 0, 4, ref NextLvlBtn.unlock1complete);
        else if (level == 7) RecordBonusStep(store, 1, 7, ref NextLvlBtn.unlock2complete);
        else if (level >= 0 && level < GamePlayManager.LevelArray1.Length)
        {
            GamePlayManager.LevelArray1[level] = 1;
            PrefCodec.SetIntArray(store, PrefKeys.LevelArray1, GamePlayManager.LevelArray1);
        }
        // on disk now: a level won and then killed (power cut, kill -9) keeps its unlock
        store.SaveIfChanged();
    }

    private static void RecordBonusStep(PreferenceStore store, int bonus, int nextLevelIndex, ref bool bonusComplete)
    {
        if (GamePlayManager.UnlockArray1[bonus] == 1 && bonusComplete)
        {
            bonusComplete = false;
            GamePlayManager.LevelArray1[nextLevelIndex] = 1;
            PrefCodec.SetIntArray(store, PrefKeys.LevelArray1, GamePlayManager.LevelArray1);
        }
        else
        {
            GamePlayManager.UnlockArray1[bonus] = 1;
            PrefCodec.SetIntArray(store, PrefKeys.UnlockArray1, GamePlayManager.UnlockArray1);
            EndLvlMsg.unlock = true;
        }
    }

    /// <summary>The level number a scene stands for in the chain: n for "Level" + n, 4 and 7 for the bonus levels, else 0.</summary>
    public static int LevelOfScene(string? scene)
    {
        if (scene == "Unlock1") return 4;
        if (scene == "Unlock2") return 7;
        if (scene != null && scene.StartsWith("Level", StringComparison.Ordinal)
            && int.TryParse(scene.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n >= 1 && n <= LevelCount)
            return n;
        return 0;
    }

    /// <summary>Set when the last level leads back to the select screen: it greets the player who cleared them all.</summary>
    public static bool clearedAll;


    /// <summary>
    /// The scene the next-level button loads, updating the level number and routing flag. Next always leads
    /// on: a bonus level to the level after it (however it was started), the last level to the select screen.
    /// </summary>
    public static string NextScene(string? activeScene)
    {
        if (activeScene == CustomPlayScene.SceneName) return CustomPlayScene.ReturnScene;
        if (activeScene != null && LevelPacks.PackOf(activeScene) > 0) return PackProgress.NextScene(activeScene);
        if (activeScene == "Unlock1" || activeScene == "Unlock2")
        {
            // the bonus level just played is the one the flag pointed to
            EndLvlMsg.unlock = false;
            LevelBtn.Current_Level = activeScene == "Unlock1" ? 5 : 8;
            return "Level" + LevelBtn.Current_Level;
        }
        var c = LevelOfScene(activeScene) is > 0 and var n ? n : LevelBtn.Current_Level;
        LevelBtn.Current_Level = c;
        if (c >= LevelCount)
        {
            clearedAll = true;
            return "MainMenu"; // the level select
        }
        if (c == 7 && EndLvlMsg.unlock) { EndLvlMsg.unlock = false; return "Unlock2"; }
        if (c == 4 && EndLvlMsg.unlock) { EndLvlMsg.unlock = false; return "Unlock1"; }
        LevelBtn.Current_Level = c + 1;
        return "Level" + (c + 1);
    }
}
