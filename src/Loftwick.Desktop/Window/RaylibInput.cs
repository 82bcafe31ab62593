using System.Text;
using Loftwick.Engine;
using Raylib_cs;

namespace Loftwick.Desktop.Window;

/// <summary>
/// Reads the window's mouse, keys, typed characters and wheel into one frame of engine input. Frames are
/// immutable, so a frame with the same state as the last one is handed out again: a frame loop at rest
/// allocates nothing here.
/// </summary>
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

    [ThreadStatic] private static InputFrame? _last;

    public static InputFrame Read()
    {
        var held = 0;
        for (var i = 0; i < Buttons.Length; i++)
            if (Raylib.IsMouseButtonDown(Buttons[i])) held |= 1 << i;

        // bit masks over the key table first; lists are made only when a key is involved
        int pressedMask = 0, downMask = 0;
        for (var i = 0; i < Keys.Length; i++)
        {
            var (key, codes) = Keys[i];
            // held editing keys repeat as a text field expects; Escape and the rest count once per press
            var repeats = key is Key.Backspace or Key.Delete or Key.Left or Key.Right;
            foreach (var k in codes)
            {
                if (Raylib.IsKeyPressed(k) || (repeats && Raylib.IsKeyPressedRepeat(k))) pressedMask |= 1 << i;
                if (Raylib.IsKeyDown(k)) downMask |= 1 << i;
            }
        }

        StringBuilder? typed = null;
        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp != 127 && Rune.IsValid(cp)) (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(cp));

        var pointer = Raylib.GetMousePosition();
        var scroll = Raylib.GetMouseWheelMove();
        var last = _last;
        if (last != null && pressedMask == 0 && typed == null && scroll == 0 && last.PointerPosition == pointer
            && last.ButtonsHeld == held && last.KeysPressed.Count == 0 && last.TypedText.Length == 0 && last.Scroll == 0
            && Mask(last.KeysHeld) == downMask)
            return last;

        return _last = new InputFrame
        {
            PointerPosition = pointer,
            ButtonsHeld = held,
            KeysPressed = KeyList(pressedMask),
            KeysHeld = KeyList(downMask),
            TypedText = typed?.ToString() ?? "",
            Scroll = scroll,
        };
    }

    private static IReadOnlyList<Key> KeyList(int mask)
    {
        if (mask == 0) return Array.Empty<Key>();
        var list = new List<Key>();
        for (var i = 0; i < Keys.Length; i++)
            if ((mask & (1 << i)) != 0) list.Add(Keys[i].Key);
        return list;
    }

    private static int Mask(IReadOnlyList<Key> keys)
    {
        var mask = 0;
        for (var k = 0; k < keys.Count; k++)
            for (var i = 0; i < Keys.Length; i++)
                if (Keys[i].Key == keys[k]) mask |= 1 << i;
        return mask;
    }
}
