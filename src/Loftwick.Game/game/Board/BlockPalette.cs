using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Game.Board;

/// <summary>The level-editing tool's palette. Nothing reads it during play.</summary>
public sealed class BlockPalette : Component
{
    public SceneObject? _currentEditorBlock;
    public Template[] _blocks = Array.Empty<Template>();
    public Texture? _eraseBlock;
    public bool _editMode;
}
