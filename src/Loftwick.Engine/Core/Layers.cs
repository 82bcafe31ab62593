namespace Loftwick.Engine.Core;

/// <summary>Collision layers with a meaning to the engine.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are never met by ray casts.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int AllButIgnoreRaycast = ~(1 << IgnoreRaycast);
}
