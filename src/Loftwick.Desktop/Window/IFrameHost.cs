using Loftwick.Engine.Core;
using Loftwick.Engine.Input;

namespace Loftwick.Desktop.Window;

/// <summary>What the game loop needs of a host: the player's input and a place to show each frame.</summary>
public interface IFrameHost : IDisposable
{
    /// <summary>A window can draw and capture; the headless host cannot.</summary>
    bool HasWindow { get; }

    /// <summary>The player closed the window (or pressed Ctrl+C).</summary>
    bool CloseRequested { get; }

    /// <summary>This frame's input from the devices; a scripted frame replaces it.</summary>
    InputFrame ReadInput(World world);

    /// <summary>Draws the world as it stands and writes the listed screenshots of that frame.</summary>
    /// <returns>The screenshots that could not be written (a headless host skips them, which is no failure).</returns>
    IReadOnlyList<string> Present(World world, IReadOnlyList<string> screenshots);
}
