using Loftwick.Engine.Core;

namespace Loftwick.Game.Game;

/// <summary>
/// The level's rocket as the board's rules see it (aimed, fired, its rail and its climb), filled in by the
/// rocket itself, which stands above the level controller.
/// </summary>
public interface ILevelRocket
{
    /// <summary>Armed: it rides its rail under the pointer.</summary>
    bool IsActive { get; }

    bool HasFired { get; }

    Transform? SliderOrigin { get; }

    Transform? SliderEndPoint { get; }

    /// <summary>How far it climbs over its life once fired, in world units.</summary>
    float Climb { get; }
}
