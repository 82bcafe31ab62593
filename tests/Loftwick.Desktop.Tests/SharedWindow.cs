using Loftwick.Desktop.Hosting;
using Loftwick.Desktop.Window;
using Loftwick.Engine.Core;
using Loftwick.Engine.Runtime;

namespace Loftwick.Desktop.Tests;

/// <summary>
/// One window for every in-process window test, living on one thread of its own: the GL context and the X
/// connection belong to the thread that opened them, while test bodies run on whichever thread the runner
/// picks. Tests hand it the world to draw; everything native happens on the window's thread.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private readonly System.Collections.Concurrent.BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private WindowHost? _host;

    public SharedWindow()
    {
        _thread = new Thread(() =>
        {
            foreach (var job in _work.GetConsumingEnumerable()) job();
            _host?.Dispose();
        })
        { IsBackground = true, Name = "test window" };
        _thread.Start();
    }

    /// <summary>Draws the world in the window and writes the frame to <paramref name="path"/> (none: only draws it).</summary>
    public void Present(World world, string? path) => On(host => host.Present(world, path == null ? [] : [path]));

    /// <summary>Does something with the window's host on its thread (its renderer's settings, say).</summary>
    public void On(Action<WindowHost> act)
    {
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                _host ??= new WindowHost(new EngineWorld(), DesktopApp.DefaultWidth, DesktopApp.DefaultHeight, withSound: false);
                act(_host);
            }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure != null) throw new InvalidOperationException("drawing in the test window failed", failure);
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(30));
    }
}
