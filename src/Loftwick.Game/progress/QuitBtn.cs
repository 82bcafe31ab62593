using Loftwick.Engine;

namespace Loftwick.Game;

public sealed class QuitBtn : Component
{
    protected override void OnTapped() => Screen.Quit();
}
