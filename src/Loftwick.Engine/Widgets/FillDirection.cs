namespace Loftwick.Engine;

public enum FillDirection { Horizontal, Vertical, Radial }
