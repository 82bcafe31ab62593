using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Game.Effects;

/// <summary>Keeps a 3D text in step with a value each frame (hints that depend on the game's state).</summary>
public sealed class LiveText : Component
{
    public Func<string>? Source;

    protected override void OnFrame()
    {
        if (Source != null && GetComponent<TextMesh>() is { } text) text.Text = Source();
    }
}
