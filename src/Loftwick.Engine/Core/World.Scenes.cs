using Loftwick.Engine.Input;

namespace Loftwick.Engine.Core;

public abstract partial class World
{
    /// <summary>Raised after a scene has loaded and its objects have come to life.</summary>
    public event Action<string>? SceneLoaded;

    internal void RaiseSceneLoaded(string name) => SceneLoaded?.Invoke(name);

    /// <summary>Every host's input latch is told of each scene load, so presses made while it loaded never act in it.</summary>
    public void TellOfSceneLoads(InputLatch latch) => SceneLoaded += _ => latch.SceneLoaded();
}
