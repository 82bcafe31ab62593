namespace Loftwick.Engine.Core;

public abstract partial class World
{
    // Lookups skip inactive and destroyed objects.

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Pending) continue;
            // the component first, as in FindAll: most objects hold none, and the hierarchy walk costs more
            if (o.GetComponent<T>() is { } t && o.ActiveInHierarchy) return t;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>Like <see cref="FindAll{T}()"/> into a list the caller keeps (cleared first): a per-frame search allocates nothing.</summary>
    public void FindAll<T>(List<T> list) where T : class
    {
        list.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Pending) continue;
            // Components first: most objects hold none of the type, and the hierarchy walk costs more.
            var comps = o.Components;
            var active = -1;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not T t || comps[i].IsDestroyed) continue;
                if (active < 0) active = o.ActiveInHierarchy ? 1 : 0;
                if (active == 0) break;
                list.Add(t);
            }
        }
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && !o.Pending && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>
    /// Fills the list (cleared first) with the live, enabled components of a type on active objects, in creation
    /// order: what a host draws (renderers, 3D text, lights). Deactivated or destroyed ones are never in it.
    /// </summary>
    public void CollectVisible<T>(List<T> into) where T : Component
    {
        into.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Pending || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && t.Live) into.Add(t);
        }
    }

    /// <summary>Like <see cref="FindObject"/> but also finds inactive objects (for hosts and scripts).</summary>
    public SceneObject? FindObjectIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }
}
