namespace Loftwick.Engine;

/// <summary>
/// Makes its widget rectangle clickable: a press and release over it calls the bound handlers, in order.
/// Handlers are bound by the scene; game code never calls them itself.
/// </summary>
public sealed class UiButton : UiWidget
{
    private readonly List<Action> _onClick = new();

    public IReadOnlyList<Action> OnClick => _onClick;

    /// <summary>Grows by this factor while hovered and pressed, so a player sees it respond.</summary>
    public float HoverScale { get; set; } = 1.06f;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public UiButton Bind(Action handler)
    {
        _onClick.Add(handler);
        return this;
    }

    /// <summary>Runs the bound handlers, as a click does (hosts, scripts and tests).</summary>
    public void Click()
    {
        foreach (var h in _onClick.ToArray()) h();
    }
}
