using Loftwick.Engine.Core;
using Loftwick.Engine.Input;

namespace Loftwick.Game.Game.Hud;

/// <summary>
/// The end-of-level message's keys: R restarts the level, Escape presses the message's home button (its
/// Next or Retry answers Enter as the message's main button). Above the level's own owners of the back key.
/// </summary>
public sealed class EndMsgKeys : Component
{
    public const int BackDepth = 20;

    public SceneObject? Next, Retry, Home;

    protected override void OnEnabled() => Input.ClaimBack(this, BackDepth);

    protected override void OnDisabled() => Input.ReleaseBack(this);

    protected override void OnFrame()
    {
        // the message is up once one of its buttons shows
        if (Next is not { ActiveSelf: true } && Retry is not { ActiveSelf: true }) return;
        if (Input.TryConsumeBack(this))
        {
            if (Home != null) World.Pointer.Press(Home);
        }
        else if (Input.ActionWentDown(InputAction.Restart))
        {
            if (Retry is { ActiveSelf: true }) World.Pointer.Press(Retry);
            else
            {
                FindFirst<GamePlayManager>()?.RewindRunScore();
                Scenes.Load(Scenes.ActiveIndex);
            }
        }
    }
}
