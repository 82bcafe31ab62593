using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Game;

namespace Loftwick.Game.Progress;

/// <summary>A numbered level's button on the select screen: drawn open or locked, loads its level when open.</summary>
public sealed class LevelBtn : Component
{
    /// <summary>Number of the level being played; 4 or 7 while a bonus level is played.</summary>
    public static int Current_Level;

    public int _level = 1;
    public Material? LevelLock;
    public Material? LevelUnLock;

    [ClassStateReset]
    public static void ResetClassState() => Current_Level = 0;

    private bool IsOpen => GamePlayManager.LevelArray1[_level - 1] == 1;

    private System.Numerics.Vector3 _restingPlace;

    protected override void OnStarted()
    {
        _restingPlace = Transform.LocalPosition;
        if (GetComponent<MeshRenderer>() is { } r && (IsOpen ? LevelUnLock : LevelLock) is { } m) r.Material = m;
    }

    protected override void OnTapped()
    {
        if (!IsOpen)
        {
            LockedShake.Start(this, _restingPlace);
            return;
        }
        Current_Level = _level;
        Scenes.Load("Level" + _level);
    }
}
