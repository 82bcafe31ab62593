using Loftwick.Engine.Core;
using Loftwick.Game.Game;

namespace Loftwick.Game.Progress;

public sealed class QuitBtn : Component
{
    // in a level, a stray tap must not end the program: the pause panel asks first
    protected override void OnTapped()
    {
        if (FindFirst<PausePanel>() is { } pause) pause.AskToQuit();
        else Screen.Quit();
    }
}
