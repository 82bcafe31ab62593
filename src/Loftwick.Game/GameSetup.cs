using Loftwick.Engine.Core;
using Loftwick.Game.Ads;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Play;
using Loftwick.Game.Progress;
using Loftwick.Game.Scenes;

namespace Loftwick.Game;

/// <summary>The one seam between a host and the game: registers the game's scenes in build order.</summary>
public static class GameSetup
{
    /// <summary>
    /// Starts painting, on another thread, the pictures every run's set-up needs whatever the settings say (the
    /// widget pictures the ad prompts are built from), so <see cref="Install"/> finds them made or half made.
    /// </summary>
    public static void Prepare() => _ = Task.Run(() => UiArt.Atlas);

    public static void Install(World world, GameSettings settings)
    {
        GameSettings.Install(world, settings);
        GameContext.World = world;
        // A host that brings no activity of its own gets the desktop one, its profile kept beside the preferences.
        if (world.Services.Get<Loftwick.Platform.Bridge.NativeBridge>() == null)
            Loftwick.Platform.Activity.DesktopActivity.Install(world, world.Prefs.FilePath is { } prefs ? Path.GetDirectoryName(Path.GetFullPath(prefs)) : null);

        GamePlayManager.Chain = LevelChainLink.Instance;
        Texts.Start(world.Prefs);
        if (world.Services.Get<Loftwick.Platform.Activity.DesktopActivity>() is { } activity)
        {
            activity.Texts = Texts.Find;
            activity.Culture = () => Texts.Current.Culture;
        }
        world.Resources.Add(PromptArt.Skin);
        AdLayer.Install(world, settings, w => AdSystemObject.Build(w, settings));
        UnsavedProgressObject.Install(world);

        // Scenes in build order: the shell's first scene, the home screen, the level select, then the levels.
        world.Scenes.Register(ShellScene.Name, ShellScene.Build);
        world.Scenes.Register(HomeScene.Name, HomeScene.Build);
        world.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        LevelLibrary.Register(world.Scenes, LevelScene.Build);
        // After the levels and bonus levels: the ranking screen.
        world.Scenes.Register(RankingScene.Name, RankingScene.Build);
        // The player's own levels: the editor, the saved levels, and the scene that plays either.
        world.Scenes.Register(EditorScene.Name, EditorScene.Build);
        world.Scenes.Register(MyLevelsScene.Name, MyLevelsScene.Build);
        CustomPlay.Register(world.Scenes, LevelScene.Build);
        world.Scenes.Register(DailyScene.Name, DailyScene.Build);
        // the level packs' select screens, reached from the level select
        PacksScene.Register(world.Scenes);
    }
}
