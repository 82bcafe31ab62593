/*
 * Records opened addresses in order; while Fails is set, Open returns false and records nothing.
 */
using Loftwick.Platform.Host;

namespace Loftwick.Game.Tests;

public sealed class FakeOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool Fails { get; set; }

    public bool Open(string url)
    {
        if (Fails) return false;
        Opened.Add(url);
        return true;
    }
}
