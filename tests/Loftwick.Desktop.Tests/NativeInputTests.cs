using Loftwick.Desktop.Window;
using Loftwick.Engine.Input;

namespace Loftwick.Desktop.Tests;

/// <summary>The window's input below the window: the native library it hooks, and the bindings to actions.</summary>
public sealed class NativeInputTests
{
    [Fact]
    public void The_shipped_native_library_names_every_function_the_input_hook_needs()
    {
        // a new native build without them would quietly lose instant clicks again: this says so first
        var shipped = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Functions(shipped, NativeInputHook.Needed);
        Assert.Equal(NativeInputHook.Needed.Order(), found.Keys.Order());
        Assert.All(found.Values, f => Assert.True(f.Offset > 0 && f.Size > 0));
        // a file that is no ELF library gives nothing rather than an error
        Assert.Empty(ElfSymbols.Functions(typeof(NativeInputTests).Assembly.Location, NativeInputHook.Needed));
        Assert.Empty(ElfSymbols.Functions(Path.Combine(AppContext.BaseDirectory, "no-such.so"), NativeInputHook.Needed));
    }

    [Theory]
    [InlineData(Key.Escape, KeyEdge.Down, "Escape", "Back")]
    [InlineData(Key.Enter, KeyEdge.Down, "Enter", "Confirm")]
    [InlineData(Key.Space, KeyEdge.Down, "Space", "Confirm")]
    [InlineData(Key.Tab, KeyEdge.Down, "Tab", "Next")]
    [InlineData(Key.Up, KeyEdge.Down, "Up", "MoveUp")]
    [InlineData(Key.P, KeyEdge.Down, "P", "Pause")]
    [InlineData(Key.Z, KeyEdge.Down, "Z", "Undo")]
    [InlineData(Key.R, KeyEdge.Down, "R", "Restart")]
    [InlineData(Key.H, KeyEdge.Down, "H", "Hint")]
    [InlineData(Key.Home, KeyEdge.Down, "Home", "")]
    // held keys: editing keys and moves repeat, the rest count once per press
    [InlineData(Key.Left, KeyEdge.Repeat, "Left", "MoveLeft")]
    [InlineData(Key.Up, KeyEdge.Repeat, "", "MoveUp")]
    [InlineData(Key.Backspace, KeyEdge.Repeat, "Backspace", "")]
    [InlineData(Key.Escape, KeyEdge.Repeat, "", "")]
    [InlineData(Key.Enter, KeyEdge.Repeat, "", "")]
    // Alt+Enter is the window's fullscreen key, F11: the game sees neither Enter nor a confirm
    [InlineData(Key.Enter, KeyEdge.Down, "F11", "", true)]
    [InlineData(Key.F11, KeyEdge.Down, "F11", "")]
    [InlineData(Key.Space, KeyEdge.Down, "Space", "Confirm", true)]
    public void Each_key_gives_its_action(Key key, KeyEdge edge, string keys, string actions, bool alt = false)
    {
        var latch = new InputLatch();
        if (edge == KeyEdge.Repeat) ActionBindings.PushKey(latch, key, KeyEdge.Down);
        if (edge == KeyEdge.Repeat) latch.NextFrame(default);
        ActionBindings.PushKey(latch, key, edge, alt);
        var frame = latch.NextFrame(default);
        Assert.Equal((keys, actions), (string.Join(" ", frame.KeysPressed), string.Join(" ", frame.ActionsPressed)));
    }

    [Fact]
    public void The_primary_button_taps_and_the_others_only_press()
    {
        var latch = new InputLatch();
        ActionBindings.PushButton(latch, 1, true, default);
        Assert.Empty(latch.NextFrame(default).ActionsPressed);
        ActionBindings.PushButton(latch, ActionBindings.TapButton, true, default);
        Assert.Equal([InputAction.Tap], latch.NextFrame(default).ActionsPressed);
    }
}
