/*
 * Calls public instance methods of a wrapped object by name, through reflection. Both Call
 * overloads go through Invoke, which checks the handle and arguments, picks a method with Matches
 * and turns an exception thrown by the target into a BridgeException. Dispose only bars further
 * calls and leaves the target alone.
 */
using System.Reflection;

namespace Loftwick.Platform.Bridge;

/// <summary>A handle on a platform object: methods are called by name with int and text arguments.</summary>
public sealed class BridgeObject : IDisposable
{
    private readonly object _target;
    private bool _released;

    internal BridgeObject(object target) => _target = target;

    public void Call(string method, params object[] args) => Invoke(method, args);

    public T Call<T>(string method, params object[] args)
    {
        var result = Invoke(method, args);
        // Tests the runtime type without converting: an int result asked for as long is refused,
        // and so is null for any T.
        if (result is T t) return t;
        throw new BridgeException($"'{method}' returned {result?.GetType().Name ?? "nothing"}, not {typeof(T).Name}.");
    }

    private object? Invoke(string name, object[] args)
    {
        if (_released) throw new BridgeException($"The handle was released before calling '{name}'.");
        // Has to come first, because Matches calls GetType on each argument and would fail on
        // null.
        foreach (var a in args)
            if (a is not (int or string))
                throw new BridgeException($"'{name}': only int and text arguments cross the bridge, not {a?.GetType().Name ?? "null"}.");
        var method = _target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == name && Matches(m.GetParameters(), args));
        if (method == null)
            throw new BridgeException($"{_target.GetType().Name} has no method '{name}' taking ({string.Join(", ", args.Select(a => a.GetType().Name))}).");
        try { return method.Invoke(_target, args); }
        catch (TargetInvocationException e) { throw new BridgeException($"'{name}' failed: {e.InnerException?.Message}", e.InnerException); }
    }

    private static bool Matches(ParameterInfo[] ps, object[] args)
    {
        if (ps.Length != args.Length) return false;
        // Types must be identical: an int argument does not match a long or object parameter.
        for (var i = 0; i < ps.Length; i++)
            if (ps[i].ParameterType != args[i].GetType()) return false;
        return true;
    }

    public void Dispose() => _released = true;
}
