using Loftwick.Engine;
using Loftwick.Game.Levels;

namespace Loftwick.Game;

/// <summary>The one seam between a host and the game: registers the game's scenes in build order.</summary>
public static class GameSetup
{
    public static void Install(World world, GameSettings settings)
    {
        world.Services.Set(settings);
        GameContext.World = world;
        // A host that brings no activity of its own gets the desktop one, its profile kept beside the preferences.
        if (world.Services.Get<Loftwick.Platform.NativeBridge>() == null)
            Loftwick.Platform.DesktopActivity.Install(world, world.Prefs.FilePath is { } prefs ? Path.GetDirectoryName(Path.GetFullPath(prefs)) : null);

        Lang.Texts.Start(world.Prefs);
        if (world.Services.Get<Loftwick.Platform.DesktopActivity>() is { } activity)
        {
            activity.Texts = Lang.Texts.Find;
            activity.Culture = () => Lang.Texts.Current.Culture;
        }
        world.Resources.Add(PromptArt.Skin);
        Ads.AdLayer.Install(world, settings);

        // Scenes in build order: the shell's first scene, the home screen, the level select, then the levels.
        world.Scenes.Register(ShellScene.Name, ShellScene.Build);
        world.Scenes.Register(HomeScene.Name, HomeScene.Build);
        world.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        LevelLibrary.Register(world.Scenes);
        // After the levels and bonus levels: the ranking screen.
        world.Scenes.Register(RankingScene.Name, RankingScene.Build);
        // The player's own levels: the editor, the saved levels, and the scene that plays either.
        world.Scenes.Register(EditorScene.Name, EditorScene.Build);
        world.Scenes.Register(MyLevelsScene.Name, MyLevelsScene.Build);
        CustomPlay.Register(world.Scenes);
        world.Scenes.Register(DailyScene.Name, DailyScene.Build);
    }
}
