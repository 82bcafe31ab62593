using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>Named resources the shell loads at start; a name that is missing gives null.</summary>
public static class ShellResources
{
    public static object? Load(string name) => name switch
    {
        "New GUISkin" => PromptArt.Skin,
        _ => null,
    };
}
