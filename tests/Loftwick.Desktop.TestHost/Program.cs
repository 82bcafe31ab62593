using Loftwick.Desktop.Demo;
using Loftwick.Desktop.Hosting;

// The program as shipped, with the host's test scenes registered after the game's.
DesktopApp.ExtraScenes = world =>
{
    DemoScene.Register(world);
    InputCheckScene.Register(world);
};
return ProgramEntry.Run(args);
