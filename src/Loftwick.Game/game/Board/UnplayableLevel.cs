using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Board;

/// <summary>The screen of a level whose file cannot be used: its message offers the way home, and the back key takes it.</summary>
public sealed class UnplayableLevel : Component
{
    protected override void OnFrame()
    {
        if (Input.TryConsumeBack(this)) Home();
    }

    public void Home() => Scenes.Load("Home");
}
