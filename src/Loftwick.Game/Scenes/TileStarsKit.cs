using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Art;
using Loftwick.Game.Progress;

namespace Loftwick.Game.Scenes;

/// <summary>Builds a select tile's row of stars under its number and the done mark on its corner.</summary>
public static class TileStarsKit
{
    /// <summary>The stars of <paramref name="scene"/> on the tile centred at <paramref name="tileCentre"/>, <paramref name="tileSize"/> wide.</summary>
    public static TileStars AddTo(World world, string name, Vector3 tileCentre, float tileSize, string scene, Func<bool> isOpen)
    {
        var root = world.CreateObject(name);
        root.Transform.Position = tileCentre + new Vector3(0, -0.26f * tileSize, -0.45f);
        var stars = new MeshRenderer[3];
        var size = tileSize * 0.27f;
        for (var i = 0; i < 3; i++)
        {
            var star = ModelParts.Visual(world, "TileStar", root, Mesh.Quad, new Material(Color.White, GameTextures.StarEmpty) { Unlit = true });
            star.Transform.LocalPosition = new Vector3((i - 1) * size * 1.05f, i == 1 ? size * 0.12f : 0, 0);
            star.Transform.LocalScale = new Vector3(size, size, 1);
            stars[i] = star.GetComponent<MeshRenderer>()!;
        }
        var done = ModelParts.Visual(world, "DoneMark", root, Mesh.Quad, new Material(Color.White, GameTextures.DoneMark) { Unlit = true });
        done.Transform.Position = tileCentre + new Vector3(0.38f * tileSize, 0.38f * tileSize, -0.5f);
        done.Transform.LocalScale = new Vector3(tileSize * 0.3f, tileSize * 0.3f, 1);
        return root.AddComponent(new TileStars { Scene = scene, IsOpen = isOpen, Stars = stars, Done = done });
    }
}
