/*
 * Names the two ways the screen can be turned, Portrait being the default value.
 */
namespace Loftwick.Engine.Input;

public enum ScreenOrientation { Portrait, Landscape }
