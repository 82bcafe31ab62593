using Loftwick.Desktop.Hosting;
using Loftwick.Desktop.TestHost.Demo;

// The program as shipped, with the host's test scenes registered after the game's.
DesktopApp.ExtraScenes = world =>
{
    DemoScene.Register(world);
    InputCheckScene.Register(world);
};
return ProgramEntry.Run(args);
