namespace Loftwick.Game.Shell;

/// <summary>Which screen axis a fitted camera keeps at its world-unit size.</summary>
public enum Constraint
{
    Landscape = 0,
    Portrait = 1,
}
