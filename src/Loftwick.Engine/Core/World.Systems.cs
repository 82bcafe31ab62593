namespace Loftwick.Engine.Core;

public abstract partial class World
{
    private object?[] _systems = [];
    private static int _systemSlots;

    /// <summary>One slot per system type, numbered the first time the type is asked for: a lookup is an index.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _systemSlots) - 1;
    }

    /// <summary>The world's system of a type (physics, widgets, audio ...); each system's folder names it as a property.</summary>
    public T Subsystem<T>() where T : class =>
        Slot<T>.Index < _systems.Length && _systems[Slot<T>.Index] is T system
            ? system
            : throw new InvalidOperationException($"This world has no {typeof(T).Name}.");

    /// <summary>Adds a system for <see cref="Subsystem{T}"/> to find.</summary>
    protected T AddSubsystem<T>(T system) where T : class
    {
        var i = Slot<T>.Index;
        if (i >= _systems.Length) Array.Resize(ref _systems, i + 1);
        _systems[i] = system;
        return system;
    }

    // ---- what the systems hear of ---------------------------------------------------------------------------

    /// <summary>A component came to life for the first time (it stays registered until it is destroyed).</summary>
    private protected abstract void Registered(Component c);

    /// <summary>A component left life: disabled, deactivated or destroyed.</summary>
    private protected abstract void LeftLife(Component c);

    /// <summary>An object's layer, parent or pose changed where spatial systems must hear of it.</summary>
    internal abstract void NotePlacementChange();

    /// <summary>A scene's old objects are gone and its new ones are not yet built.</summary>
    internal abstract void SceneTornDown();

    /// <summary>A scene's objects are built and alive.</summary>
    internal abstract void SceneBuilt();
}
