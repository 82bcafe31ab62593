namespace Loftwick.Engine;

/// <summary>
/// A one-line text entry: click to focus, type, Backspace/Delete, Left/Right/Home/End move the caret, Enter
/// submits. Characters the filter refuses and characters past <see cref="MaxLength"/> are not taken.
/// </summary>
public sealed class UiTextEntry : UiWidget
{
    public string Value { get; set; } = "";
    public int Caret { get; set; }
    public int MaxLength { get; set; } = 20;
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public Color TextColor { get; set; } = Color.Black;
    public bool Focused { get; set; }

    /// <summary>Decides per character whether it may be typed; null takes every printable character.</summary>
    public Func<char, bool>? Filter { get; set; }

    public event Action<string>? Submitted;
    public event Action<string>? Changed;

    internal void RaiseSubmitted() => Submitted?.Invoke(Value);
    internal void RaiseChanged() => Changed?.Invoke(Value);
}
