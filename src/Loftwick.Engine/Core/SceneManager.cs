using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Core;

/// <summary>
/// Scenes by name and build index. A scene is a builder that makes its objects; loading one destroys every
/// object not marked to survive, builds the new scene, then brings its objects to life together.
/// A load requested during a frame happens at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<(string Name, Action<World> Build)> _scenes = new();
    private string? _requested;

    internal SceneManager(World world) => _world = world;

    public string ActiveName { get; private set; } = "";
    public int ActiveIndex => IndexOf(ActiveName);
    public IReadOnlyList<string> Names => _scenes.Select(s => s.Name).ToList();
    public int LoadCount { get; private set; }

    /// <summary>Wall-clock seconds the latest load took, from tearing the old scene down to the new one's objects alive.</summary>
    public double LastLoadSeconds { get; private set; }

    public void Register(string name, Action<World> build)
    {
        var i = IndexOf(name);
        if (i >= 0) _scenes[i] = (name, build);
        else _scenes.Add((name, build));
    }

    public bool Has(string name) => IndexOf(name) >= 0;

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    /// <summary>Asks for the scene to load at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!Has(name)) { Log.Error($"Scene '{name}' is not in the build."); return; }
        _requested = name;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count) { Log.Error($"No scene at build index {buildIndex}."); return; }
        _requested = _scenes[buildIndex].Name;
    }

    /// <summary>Loads at once, outside the frame loop (host start-up and tests).</summary>
    public void LoadNow(string name)
    {
        if (!Has(name)) throw new ArgumentException($"Scene '{name}' is not in the build.", nameof(name));
        _requested = null;
        DoLoad(name);
    }

    internal void LoadRequested()
    {
        if (_requested is not { } name) return;
        _requested = null;
        DoLoad(name);
    }

    private void DoLoad(string name)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var o in _world.Objects.ToArray())
            if (o.Parent == null && !o.IsDestroyed && !o.SurvivesSceneLoad) _world.DestroyImmediate(o);
        _world.DropPools(); // a scene's templates go with it
        _world.SceneTornDown();
        ActiveName = name;
        LoadCount++;
        var build = _scenes[IndexOf(name)].Build;
        _world.BeginBatch();
        try { build(_world); }
        catch (Exception e) { Log.Error($"Scene '{name}' failed to build: {e.GetType().Name}: {e.Message}"); }
        finally { _world.EndBatch(); }
        _world.SceneBuilt();
        LastLoadSeconds = clock.Elapsed.TotalSeconds;
        _world.RaiseSceneLoaded(name);
    }
}
