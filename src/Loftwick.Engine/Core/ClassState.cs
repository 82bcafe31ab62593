/*
 * Finds parameterless static methods marked with the reset attribute by reflection and invokes
 * them, assembly by assembly. The scan of an assembly runs once and is cached under a lock, while
 * the invocations happen outside it on every call.
 */
using System.Reflection;

namespace Loftwick.Engine.Core;

/// <summary>Finds and calls the class-wide state resets of the game's assemblies.</summary>
public static class ClassState
{
    private static readonly Dictionary<Assembly, MethodInfo[]> Cache = new();

    /// <summary>Calls every [ClassStateReset] method in the given assemblies (default: every loaded one).</summary>
    public static void ResetAll(IEnumerable<Assembly>? assemblies = null)
    {
        foreach (var asm in assemblies ?? AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            var name = asm.GetName().Name ?? "";
            if (!name.StartsWith("Loftwick", StringComparison.Ordinal)) continue;
            MethodInfo[] methods;
            lock (Cache)
            {
                if (!Cache.TryGetValue(asm, out methods!))
                {
                    // Without FlattenHierarchy, inherited statics are left out, so a reset runs
                    // once, for its declaring type.
                    methods = SafeTypes(asm)
                        .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                        .Where(m => m.GetCustomAttribute<ClassStateResetAttribute>() != null && m.GetParameters().Length == 0)
                        .ToArray();
                    Cache[asm] = methods;
                }
            }
            // An exception thrown by a reset reaches the caller wrapped in
            // TargetInvocationException, and the remaining resets are skipped.
            foreach (var m in methods) m.Invoke(null, null);
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly asm)
    {
        // Types that fail to load appear as null in e.Types; the rest are still scanned.
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
