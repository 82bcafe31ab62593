/*
 * Lists the screen orientations ZoneAppOptions can ask for, All by default.
 */
namespace Loftwick.Platform.Ads;

public enum ZoneAdOrientation { All, Portrait, Landscape }
