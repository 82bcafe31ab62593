using System.Numerics;

namespace Loftwick.Game.Game;

/// <summary>
/// One frame of a level as the game consumed it, for the run's proof: the pointer where the game saw it, the
/// buttons it saw held, the scroll, the game's own actions (bits of <see cref="Engine.Input.InputAction"/>;
/// the highlight's moves are already in the pointer), whether the window had the keyboard, and the screen size.
/// </summary>
public readonly record struct ProofFrame(Vector2 Pointer, int Buttons, float Scroll, int Actions, bool Focused, int Width, int Height,
    int Repeat = 1) : IFrameRun<ProofFrame>
{
    public bool SameInput(in ProofFrame p) =>
        Pointer == p.Pointer && Buttons == p.Buttons && Scroll.Equals(p.Scroll) && Actions == p.Actions && Focused == p.Focused
        && Width == p.Width && Height == p.Height;

    public ProofFrame Repeated(int repeat) => this with { Repeat = repeat };
}
