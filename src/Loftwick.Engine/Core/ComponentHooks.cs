/*
 * Reflects once per component type to learn which hooks it overrides, then answers from a
 * concurrent cache; either pointer hook alone sets Pointer.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Loftwick.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the loop never calls empty ones.</summary>
internal sealed record ComponentHooks(bool Frame, bool Tapped, bool Pointer)
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks Of(Type type) => Cache.GetOrAdd(type, t => new ComponentHooks(
        Overrides(t, nameof(Component.OnFrame)),
        Overrides(t, nameof(Component.OnTapped)),
        Overrides(t, nameof(Component.OnPointerEntered)) || Overrides(t, nameof(Component.OnPointerLeft))));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override inherited from an intermediate base class counts too. A method that merely
        // hides the hook with "new" does not, since its base definition is not declared by
        // Component.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
