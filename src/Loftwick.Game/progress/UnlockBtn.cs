/*
 * Opens or refuses a bonus level by its entry in GamePlayManager.UnlockArray1, read afresh at
 * start and at each tap. A closed button takes the locked material at start and only shakes when
 * tapped; an open one loads its scene.
 */
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Game;

namespace Loftwick.Game.Progress;

/// <summary>A bonus level's button on the select screen.</summary>
public sealed class UnlockBtn : Component
{
    public int _Unlocklevel = 1;
    public Material? LevelLock;
    public SceneObject? unlock1;
    public SceneObject? unlock2;

    /// <summary>
    /// Levels count from 1 and the array from 0, so level 2 reads entry 1.
    /// </summary>
    private bool IsOpen => GamePlayManager.UnlockArray1[_Unlocklevel - 1] == 1;

    private System.Numerics.Vector3 _restingPlace;

    protected override void OnStarted()
    {
        _restingPlace = Transform.LocalPosition;
        unlock1 = FindObject("Unlock1");
        unlock2 = FindObject("Unlock2");
        if (!IsOpen)
        {
            if (GetComponent<MeshRenderer>() is { } r && LevelLock != null) r.Material = LevelLock;
            return;
        }
        var levels = GamePlayManager.LevelArray1;
        var unlocks = GamePlayManager.UnlockArray1;
        if (unlocks[0] == 1 && levels[4] == 1 && unlock1 != null) Destroy(unlock1);
        if (unlocks[1] == 1 && levels[7] == 1 && unlock2 != null) Destroy(unlock2);
    }

    protected override void OnTapped()
    {
        if (!IsOpen)
        {
            LockedShake.Start(this, _restingPlace);
            return;
        }
        // Level 1 sets 4 and any other number 7, the same indexes OnStarted checks in LevelArray1.
        LevelBtn.Current_Level = _Unlocklevel == 1 ? 4 : 7;
        Scenes.Load("Unlock" + _Unlocklevel);
    }
}
