using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Effects;

/// <summary>The burst left where a block popped; gone after a second.</summary>
public sealed class PopEffect : Component
{
    public const float LifeSeconds = 1f;

    protected override void OnStarted() => Destroy(Object, LifeSeconds);
}
