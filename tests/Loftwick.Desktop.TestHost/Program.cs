using Loftwick.Desktop.Demo;
using Loftwick.Desktop.Hosting;

// The program as shipped, with the demo scene registered after the game's scenes.
DesktopApp.ExtraScenes = DemoScene.Register;
return ProgramEntry.Run(args);
