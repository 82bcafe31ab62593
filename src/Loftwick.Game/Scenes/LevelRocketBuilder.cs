using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Effects;
using Loftwick.Game.Game.Hud;
using Loftwick.Game.Game.Rocket;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using static Loftwick.Game.Scenes.LevelScene;

namespace Loftwick.Game.Scenes;

/// <summary>The level's rocket: its slider, rail marks, flame and the button that arms it.</summary>
public static class LevelRocketBuilder
{
    internal static SceneObject BuildRocket(World world, LevelLayout layout, View view, (int From, int To) slider)
    {
        var origin = world.CreateObject("SliderOrigin");
        origin.Transform.Position = CellPosition(layout, slider.From, 0) with { Y = RailY };
        origin.AddComponent<RocketStartPoint>();
        var end = world.CreateObject("SliderEndPoint");
        end.Transform.Position = CellPosition(layout, slider.To, 0) with { Y = RailY };
        end.AddComponent<RocketEndPoint>();
        var metal = new Material(Color.FromHex("#5A6270"));
        // the rail and its end marks go together, and go with the rocket once it has fired
        var railGroup = world.CreateObject("RocketRail");
        foreach (var o in new[] { origin, end })
        {
            var mark = ModelParts.Visual(world, "Mark", railGroup, Mesh.Cone, new Material(Color.FromHex("#FFCC33")));
            mark.Transform.Position = o.Transform.Position + new Vector3(0, -0.75f, 0.6f);
            mark.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        }
        var rail = ModelParts.Visual(world, "Rail", railGroup, Mesh.Cylinder, metal);
        var a = origin.Transform.Position;
        var b = end.Transform.Position;
        rail.Transform.Position = (a + b) / 2 + new Vector3(0, -0.7f, 0.6f);
        rail.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        rail.Transform.LocalScale = new Vector3(0.12f, MathF.Abs(b.X - a.X) + 0.4f, 0.12f);

        var obj = world.CreateObject("Rocket");
        obj.Tag = DestructibleBlock.RocketTag;
        obj.Transform.Position = origin.Transform.Position;
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 1.1f, 0.9f), IsSensor = true });
        obj.AddComponent(new RigidBody { Kind = BodyKind.Kinematic, SleepingAllowed = false, UseGravity = false });
        obj.AddComponent<AudioSource>();
        var rocket = obj.AddComponent<Rocket>();
        rocket.SliderOrigin = origin.Transform;
        rocket.SliderEndPoint = end.Transform;
        rocket.Rail = railGroup;
        rocket.Fuse = GameSounds.Fuse;
        rocket.TakeOff = GameSounds.TakeOff;

        var flame = RocketModel.AddTo(world, obj);
        flame.AddComponent(new RocketFlame { Rocket = rocket });

        var line = ModelParts.Visual(world, "LineOfSite", obj, Mesh.Quad, new Material(Color.White.WithAlpha(0.9f), GameTextures.Beam) { Unlit = true });
        // In front of the blocks' faces, and slow enough to be seen sweeping up the board within each period.
        line.Transform.LocalPosition = new Vector3(0, 1.6f, -1.5f);
        line.Transform.LocalScale = new Vector3(0.3f, 2f, 1);
        line.AddComponent(new LineOfSite { Rocket = rocket, _speed = 0.2f });

        var manager = world.CreateObject("RocketManager");
        var rm = manager.AddComponent<RocketManager>();
        rm.Rocket = rocket;
        rm.SliderOrigin = origin.Transform;
        rm.SliderEndPoint = end.Transform;
        rm.ActiveCursor = GameTextures.Cursor;

        // above the rail, where the rocket itself will stand once armed (the button is gone by then), so the
        // whole rail shows beside it
        var btn = LevelTemplates.Button(world, "RocketBtn", null, "level.rocket", Color.FromHex("#D9453B"),
            new Vector3(-view.BoardHalfWidth + 1.55f, RailY + 0.15f, -3f), new Vector2(2.6f, 0.9f), GameTextures.RocketIcon);
        btn.AddComponent<RocketBtn>().Rocket = rocket;
        rm.Button = btn;

        var hint = world.CreateObject("RocketHint");
        // Under the rail, from the right edge: the rocket rides above the rail, and the aiming cursor starts
        // where the arming button stood, bottom left, so the hint stays readable while the player aims.
        hint.Transform.Position = new Vector3(view.BoardHalfWidth - 0.3f, RailY - 1.08f, -3f);
        hint.AddComponent(new TextMesh { CharacterSize = 0.3f, Bold = true, Color = Color.White, Outline = new Color(0, 0, 0, 0.9f), Anchor = TextAnchor.MiddleRight });
        hint.AddComponent(new LiveText
        {
            Source = () => rocket.IsDestroyed ? "" : rocket.State switch
            {
                RocketState.Positioning => Texts.Get(world.Focus.Active ? "level.aim_hint_keys" : "level.aim_hint"),
                _ => "",
            },
        });
        return obj;
    }
}
