using System.Numerics;

namespace Loftwick.Engine.Input;

/// <summary>What a host read from its devices for one frame. Pointer positions are screen pixels, top-left origin.</summary>
public sealed class InputFrame
{
    private Vector2 _pointer;
    private int _buttons;

    public Vector2 PointerPosition { get => _pointer; init => _pointer = value; }

    /// <summary>Bit i set while pointer button i is held (0 = primary).</summary>
    public int ButtonsHeld { get => _buttons; init => _buttons = value; }

    /// <summary>When the primary button's press of this frame was made, on the host's clock; NaN when unknown.</summary>
    public double PressedAt { get; init; } = double.NaN;

    public IReadOnlyList<Key> KeysPressed { get; init; } = Array.Empty<Key>();
    public IReadOnlyList<Key> KeysHeld { get; init; } = Array.Empty<Key>();
    /// <summary>Actions that went down (or repeated) this frame, in order; the host's bindings give them.</summary>
    public IReadOnlyList<InputAction> ActionsPressed { get; init; } = Array.Empty<InputAction>();
    public IReadOnlyList<InputAction> ActionsHeld { get; init; } = Array.Empty<InputAction>();
    public string TypedText { get; init; } = "";
    public float Scroll { get; init; }

    /// <summary>Brings the input state's own idle frame up to date (the one frame the engine changes after making it).</summary>
    internal void Repeat(InputState previous)
    {
        _pointer = previous.PointerPosition;
        _buttons = previous.RawButtonsHeld;
    }
}
