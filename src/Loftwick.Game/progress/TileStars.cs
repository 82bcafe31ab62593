using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Art;
using Loftwick.Game.Levels;

namespace Loftwick.Game.Progress;

/// <summary>A select tile's stars and done mark, read from the kept stars when the screen starts; a locked tile shows neither.</summary>
public sealed class TileStars : Component
{
    public string Scene = "";
    public Func<bool>? IsOpen;
    public MeshRenderer[] Stars = [];
    public SceneObject? Done;

    /// <summary>The stars shown (0 on a locked or unwon tile).</summary>
    public int Shown { get; private set; }

    protected override void OnStarted()
    {
        var open = IsOpen?.Invoke() ?? true;
        var won = LevelStars.Of(World.Prefs, Scene).Stars;
        Shown = open ? won : 0;
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Object.SetActive(open);
            Stars[i].Material = i < won ? Full : Empty;
        }
        Done?.SetActive(open && won > 0);
    }

    private static Material Full => _full ??= new Material(Color.White, GameTextures.StarFull) { Unlit = true };
    private static Material Empty => _empty ??= new Material(Color.White, GameTextures.StarEmpty) { Unlit = true };
    private static Material? _full, _empty;
}
