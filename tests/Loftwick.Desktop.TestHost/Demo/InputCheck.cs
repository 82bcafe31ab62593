/*
 * Tallies input by label and draws the tally as an on-screen list. OnFrame polls the input state
 * and passes each event to Count, which updates the dictionary that OnGui and the indexer read.
 */
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.TestHost.Demo;

/// <summary>Counts presses, releases, keys and actions, shows the counts and logs each one as it comes.</summary>
public sealed class InputCheck : Component, IGuiPass
{
    private static readonly Key[] CountedKeys = [Key.Enter, Key.Escape, Key.Space, Key.Tab, Key.P, Key.Z, Key.R, Key.H];

    private readonly GuiStyle _style = new() { FontSize = 24, Alignment = TextAnchor.UpperLeft, Bold = true, TextColor = Color.White };
    private readonly Dictionary<string, int> _counts = new();

    /// <summary>
    /// A label not yet counted reads as 0; labels must match those OnFrame builds, such as "key
    /// Tab".
    /// </summary>
    public int this[string what] => _counts.GetValueOrDefault(what);

    protected override void OnFrame()
    {
        if (Input.ButtonWentDown(0)) Count("press");
        if (Input.ButtonWentUp(0)) Count("release");
        foreach (var key in CountedKeys)
            if (Input.KeyWentDown(key)) Count($"key {key}");
        // Back is left out here because it is counted below, when this component consumes it;
        // counting both would tally one press twice.
        foreach (var action in Input.ActionsPressed)
            if (action is not (InputAction.Point or InputAction.Back)) Count($"action {action}");
        if (Input.TryConsumeBack(this)) Count("action Back");
    }

    private void Count(string what)
    {
        var n = _counts[what] = _counts.GetValueOrDefault(what) + 1;
        Log.Info($"input check: {what} {n}");
    }

    void IGuiPass.OnGui(Gui gui)
    {
        var lines = _counts.Count == 0 ? "Click or press a key" : string.Join("\n", _counts.OrderBy(c => c.Key).Select(c => $"{c.Key}: {c.Value}"));
        // At least one line's height is kept for the prompt; three labels give 130.
        gui.DrawRect(new Rect(12, 12, Screen.Width - 24, 40 + 30 * Math.Max(1, _counts.Count)), new Color(0.05f, 0.08f, 0.15f, 0.6f));
        gui.Label(new Rect(28, 24, Screen.Width - 56, 30 * Math.Max(1, _counts.Count) + 10), lines, _style);
    }
}
