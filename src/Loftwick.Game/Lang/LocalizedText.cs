using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Lang;

/// <summary>
/// Keeps the label, 3D text or entry placeholder on its object in the chosen language: the text under <see cref="Key"/>, or what
/// <see cref="Source"/> makes (texts built from values), set again whenever the language changes.
/// </summary>
public sealed class LocalizedText : Component
{
    public string? Key;
    public Func<string>? Source;

    private int _shown = -1;

    public string Current => Source != null ? Source() : Key != null ? Texts.Get(Key) : "";

    protected override void OnCreated() => Apply();

    protected override void OnFrame()
    {
        if (_shown != Texts.Version) Apply();
    }

    public void Apply()
    {
        _shown = Texts.Version;
        var text = Current;
        if (GetComponent<UiLabel>() is { } label) label.Text = text;
        else if (GetComponent<TextMesh>() is { } mesh) mesh.Text = text;
        else if (GetComponent<UiTextEntry>() is { } entry) entry.Placeholder = text;
    }
}
