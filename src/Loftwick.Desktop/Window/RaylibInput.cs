using System.Text;
using Loftwick.Engine;
using Raylib_cs;

namespace Loftwick.Desktop.Window;

/// <summary>Reads the window's mouse, keys, typed characters and wheel into one frame of engine input.</summary>
public static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey[] Raylib)[] Keys =
    [
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Backspace, [KeyboardKey.Backspace]),
        (Key.Delete, [KeyboardKey.Delete]),
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]),
        (Key.Home, [KeyboardKey.Home]),
        (Key.End, [KeyboardKey.End]),
        (Key.Space, [KeyboardKey.Space]),
        (Key.Tab, [KeyboardKey.Tab]),
    ];

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public static InputFrame Read()
    {
        var held = 0;
        for (var i = 0; i < Buttons.Length; i++)
            if (Raylib.IsMouseButtonDown(Buttons[i])) held |= 1 << i;

        var pressed = new List<Key>();
        var down = new List<Key>();
        foreach (var (key, codes) in Keys)
        {
            // held editing keys repeat as a text field expects; Escape and the rest count once per press
            var repeats = key is Key.Backspace or Key.Delete or Key.Left or Key.Right;
            if (codes.Any(k => Raylib.IsKeyPressed(k) || (repeats && Raylib.IsKeyPressedRepeat(k)))) pressed.Add(key);
            if (codes.Any(k => Raylib.IsKeyDown(k))) down.Add(key);
        }

        // Ctrl+Z and Ctrl+Y (Ctrl+Shift+Z too) are the game's undo and redo
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            if (Raylib.IsKeyPressed(KeyboardKey.Z)) pressed.Add(shift ? Key.Redo : Key.Undo);
            if (Raylib.IsKeyPressed(KeyboardKey.Y)) pressed.Add(Key.Redo);
        }

        var typed = new StringBuilder();
        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp != 127 && Rune.IsValid(cp)) typed.Append(char.ConvertFromUtf32(cp));

        return new InputFrame
        {
            PointerPosition = Raylib.GetMousePosition(),
            ButtonsHeld = held,
            KeysPressed = pressed,
            KeysHeld = down,
            TypedText = typed.ToString(),
            Scroll = Raylib.GetMouseWheelMove(),
        };
    }
}
