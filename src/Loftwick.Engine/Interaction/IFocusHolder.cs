using System.Numerics;

using Loftwick.Engine.Cameras;

namespace Loftwick.Engine.Interaction;

/// <summary>
/// Something that takes the keyboard and gamepad for itself while it is live (an aim along a rail): the move
/// actions step it instead of walking the highlight, the ring and the game's pointer rest where it says, and
/// confirm double-taps there, as a mouse player would.
/// </summary>
public interface IFocusHolder
{
    /// <summary>True while it wants the moves and confirm; asked before every frame.</summary>
    bool HoldsFocus { get; }

    /// <summary>Steps one place in a direction; a zero direction takes the place nearest to where it stands now.</summary>
    void MoveFocus(Vector2 direction);

    /// <summary>Where the ring stands (screen pixels); the pointer rests on its centre.</summary>
    Rect FocusRect { get; }
}
