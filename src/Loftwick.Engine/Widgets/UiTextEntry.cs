using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Input;

namespace Loftwick.Engine.Widgets;

/// <summary>
/// A one-line text entry: a tap focuses it (a tap elsewhere lets go), typed characters go in at the caret,
/// Backspace/Delete remove, Left/Right/Home/End move the caret, Enter submits and lets go. Characters the
/// filter refuses, control characters and characters past <see cref="MaxLength"/> are not taken.
/// Drawn as a box of its colour with the text (or the placeholder) and, while focused, a caret.
/// </summary>
public sealed class UiTextEntry : UiWidget
{
    private string _value = "";
    private int _caret;

    public UiTextEntry() => BlocksPointer = true;

    /// <summary>The text; setting it from code puts the caret at its end.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? "";
            _caret = _value.Length;
            AllSelected = false;
        }
    }

    /// <summary>Everything is selected (Ctrl+A): typing replaces it, Backspace or Delete clears it, a move lets go.</summary>
    public bool AllSelected { get; private set; }

    public int Caret
    {
        get => Math.Clamp(_caret, 0, _value.Length);
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    public int MaxLength { get; set; } = 20;
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public Color TextColor { get; set; } = Color.Black;
    public Color PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.45f);
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    public bool Focused
    {
        get => Object != null && World.Widgets.FocusedEntry == this;
        set
        {
            if (Object == null) return; // not on an object yet: nothing to focus
            if (value) World.Widgets.Focus(this);
            else if (Focused) World.Widgets.Focus(null);
        }
    }

    /// <summary>Decides per character whether it may be typed; null takes every printable character.</summary>
    public Func<char, bool>? Filter { get; set; }

    public event Action<string>? Submitted;
    public event Action<string>? Changed;

    /// <summary>Types the text as a player would (filter, length limit), at the caret.</summary>
    public bool Insert(string text)
    {
        var changed = false;
        if (AllSelected && text.Any(ch => !char.IsControl(ch) && !char.IsSurrogate(ch)))
        {
            _value = "";
            _caret = 0;
            AllSelected = false;
            changed = true;
        }
        foreach (var ch in text)
        {
            if (char.IsControl(ch) || char.IsSurrogate(ch)) continue;
            if (_value.Length >= MaxLength) break;
            if (Filter != null && !Filter(ch)) continue;
            var at = Caret;
            _value = _value.Insert(at, ch.ToString());
            _caret = at + 1;
            changed = true;
        }
        if (changed) Changed?.Invoke(_value);
        return changed;
    }

    /// <summary>Applies an editing key; true when the key meant something to the entry.</summary>
    public bool ApplyKey(Key key)
    {
        var at = Caret;
        if (AllSelected && key is Key.Backspace or Key.Delete && _value.Length > 0)
        {
            _value = "";
            _caret = 0;
            AllSelected = false;
            Changed?.Invoke(_value);
            return true;
        }
        if (key != Key.SelectAll) AllSelected = false;
        switch (key)
        {
            case Key.SelectAll:
                AllSelected = _value.Length > 0;
                _caret = _value.Length;
                return true;
            case Key.Backspace when at > 0:
                _value = _value.Remove(at - 1, 1);
                _caret = at - 1;
                Changed?.Invoke(_value);
                return true;
            case Key.Delete when at < _value.Length:
                _value = _value.Remove(at, 1);
                Changed?.Invoke(_value);
                return true;
            case Key.Left: _caret = Math.Max(0, at - 1); return true;
            case Key.Right: _caret = Math.Min(_value.Length, at + 1); return true;
            case Key.Home: _caret = 0; return true;
            case Key.End: _caret = _value.Length; return true;
            case Key.Enter:
                Focused = false;
                Submitted?.Invoke(_value);
                return true;
            default:
                return false;
        }
    }
}
