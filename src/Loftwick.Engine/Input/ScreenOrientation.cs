namespace Loftwick.Engine;

public enum ScreenOrientation { Portrait, Landscape }
