using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Widgets;

/// <summary>
/// Makes its widget rectangle clickable: a press and a release over it call the bound handlers, in order.
/// It draws nothing itself (its picture and caption are sprites and labels on it or below it); while the
/// pointer is over it, it and its subtree are drawn <see cref="HoverScale"/> times larger.
/// Handlers are bound by the scene; game code never calls them itself.
/// </summary>
public sealed class UiButton : UiWidget
{
    private readonly List<Action> _onClick = new();

    public UiButton() => BlocksPointer = true;

    /// <summary>Drawn this much larger while hovered, so a player sees it respond.</summary>
    public float HoverScale { get; set; } = 1.06f;

    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True when a click does something (a button with no handler only blocks the pointer).</summary>
    public bool HasHandlers => _onClick.Count > 0;

    public UiButton Bind(Action handler)
    {
        _onClick.Add(handler);
        return this;
    }

    /// <summary>Runs the bound handlers, as a click does (hosts, scripts and tests).</summary>
    public void Click()
    {
        foreach (var h in _onClick.ToArray())
        {
            try { h(); }
            catch (Exception e) when (!World.ThrowOnComponentError)
            {
                Log.Error($"Button '{Object.Name}' handler threw {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
