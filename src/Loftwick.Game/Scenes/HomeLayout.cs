using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Game.Progress;

namespace Loftwick.Game.Scenes;

/// <summary>What other parts of the game may add to the home screen, and where.</summary>
public sealed record HomeLayout(World World, SceneObject Canvas, SceneObject HomePanel, Home Controller)
{
    /// <summary>Free spots on the home panel (reference units, centre origin, y up).</summary>
    public static readonly Vector2 CoinsSpot = new(-160, 420), VideoOfferSpot = new(185, 420), RankingSpot = new(0, -290);
}
