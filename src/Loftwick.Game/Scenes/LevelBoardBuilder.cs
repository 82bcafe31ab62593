using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Board;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Levels;
using static Loftwick.Game.Scenes.LevelScene;

namespace Loftwick.Game.Scenes;

/// <summary>The level's board: its blocks and dragons at their cells, each with its pop and popup templates.</summary>
public static class LevelBoardBuilder
{
    internal static void BuildBoard(World world, LevelLayout layout, Template popup)
    {
        var container = world.CreateObject("Container");
        container.AddComponent<Container>();
        var holder = world.CreateObject("PlaceHolder", container);
        holder.AddComponent<PlaceHolder>();

        var pops = new Dictionary<char, Template>();
        var saved = LevelTemplates.SavedTemplate();
        // each dragon is saved once: one effect for each, up to a few, built while the level loads
        world.Prewarm(saved, Math.Min(layout.DragonCount, LevelTemplates.PrewarmedSaves));
        var dragonIndex = 0;
        for (var x = 0; x < layout.Width; x++)
            for (var y = 0; y < layout.Height; y++)
            {
                var c = layout[x, y];
                if (c == LevelLayout.Empty) continue;
                var pos = CellPosition(layout, x, y);
                if (c == LevelLayout.DragonMark)
                {
                    BuildDragon(world, holder, $"Dragon{++dragonIndex}", pos with { Y = y + DragonSize / 2 + 0.005f }, dragonIndex, saved, popup);
                    continue;
                }
                var kind = BlockColors.ByLetter(c)!;
                if (!pops.TryGetValue(c, out var pop))
                {
                    pops[c] = pop = LevelTemplates.PopTemplate(kind);
                    world.Prewarm(pop, LevelTemplates.PrewarmedPerTemplate);
                }
                BuildBlock(world, holder, $"Block_{x}_{y}", kind, pos, pop, popup);
            }
    }

    public static SceneObject BuildBlock(World world, SceneObject? parent, string name, BlockKind kind, Vector3 pos, Template? pop, Template? popup)
    {
        var obj = world.CreateObject(name, parent);
        obj.Tag = kind.Tag;
        obj.Transform.Position = pos;
        obj.AddComponent(new MeshRenderer { Mesh = Mesh.BevelledCube, Material = BlockMaterial(kind) });
        // A little narrower than a cell: the physics keeps a thin skin round every box, and touching skins
        // would let a block hang on the corner of the diagonal neighbour below instead of falling.
        // The pointer still takes the thin gap between two columns: each block answers for its half of it.
        obj.AddComponent(new BoxCollider { Size = new Vector3(BlockWidth, 1, 1), Friction = 0.5f, Restitution = 0, PickMargin = (1 - BlockWidth) / 2 });
        obj.AddComponent(new RigidBody { FixedRotation = true, Mass = 1 });
        var block = obj.AddComponent<DestructibleBlock>();
        // what a refused tap needs is there from the start: a block's first refusal adds nothing mid-play
        obj.AddComponent(new AudioSource());
        obj.AddComponent(new TapRefusal());
        block._popTemplate = pop;
        block._scoreAdditionTemplate = popup;
        return obj;
    }

    internal static readonly Dictionary<string, Material> BlockMaterials = new();

    internal static Material BlockMaterial(BlockKind kind)
    {
        lock (BlockMaterials)
        {
            if (!BlockMaterials.TryGetValue(kind.Tag, out var m))
                BlockMaterials[kind.Tag] = m = new Material(Color.White, GameTextures.Block(kind));
            return m;
        }
    }

    public static SceneObject BuildDragon(World world, SceneObject? parent, string name, Vector3 pos, int index, Template? saved, Template? popup)
    {
        var obj = world.CreateObject(name, parent);
        obj.Tag = "Dragon";
        obj.Transform.Position = pos;
        obj.AddComponent(new BoxCollider { Size = new Vector3(DragonSize, DragonSize, DragonSize), Friction = 0.5f });
        obj.AddComponent(new RigidBody { FixedRotation = true, Mass = 1 });
        var dragon = obj.AddComponent<Dragon>();
        dragon._savedEffectTemplate = saved;
        dragon._scoreAdditionTemplate = popup;

        DragonModel.AddTo(world, obj, index, (wingRoot, side) => wingRoot.AddComponent(new WingFlap { Side = side, Phase = index * 0.7f }));
        return obj;
    }
}
