/*
 * Checks the bridge that calls host methods through the names of a class, a static field and a
 * method. Bridge() registers a Target as "ctx" next to a null static, and the tests walk from
 * class to field to call. Whatever goes wrong on that walk must surface as a BridgeException.
 */
using Loftwick.Platform.Bridge;

namespace Loftwick.Platform.Tests;

public sealed class BridgeTests
{
    private sealed class Target
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The tests find these methods by text, so a rename here still compiles and fails only at
        /// run time.
        /// </summary>
        public bool isLogin() => true;
        public void submitScoreOnGBoard(int score, string board) => Calls.Add($"{board}:{score}");
        public string ShareOption(string text) => "shared " + text;
        public void boom() => throw new InvalidOperationException("inside");
    }

    private static (NativeBridge, Target) Bridge()
    {
        var bridge = new NativeBridge();
        var target = new Target();
        bridge.RegisterClass("a.b.C", [new("ctx", target), new("none", null)]);
        return (bridge, target);
    }

    [Fact]
    public void Methods_are_called_by_name_with_int_and_text_arguments()
    {
        var (bridge, target) = Bridge();
        using var cls = bridge.OpenClass("a.b.C");
        using var ctx = cls.GetStatic("ctx");
        Assert.True(ctx.Call<bool>("isLogin"));
        ctx.Call("submitScoreOnGBoard", 120, "Best Score");
        Assert.Equal("shared hi", ctx.Call<string>("ShareOption", "hi"));
        Assert.Equal(["Best Score:120"], target.Calls);
    }

    /// <summary>
    /// The rows fail in turn on the class, the static, a null static, the method name, an
    /// argument's type, the argument count, the return type, an exception inside the target, and
    /// use after Dispose.
    /// </summary>
    public static TheoryData<Action<NativeBridge>> Failures => new()
    {
        b => b.OpenClass("x.Unknown"),
        b => b.OpenClass("a.b.C").GetStatic("missing"),
        b => b.OpenClass("a.b.C").GetStatic("none"),
        b => b.OpenClass("a.b.C").GetStatic("ctx").Call("noSuchMethod"),
        b => b.OpenClass("a.b.C").GetStatic("ctx").Call("submitScoreOnGBoard", "120", "Best Score"),
        b => b.OpenClass("a.b.C").GetStatic("ctx").Call("isLogin", 1.5),
        b => b.OpenClass("a.b.C").GetStatic("ctx").Call<int>("isLogin"),
        b => b.OpenClass("a.b.C").GetStatic("ctx").Call("boom"),
        b => { var o = b.OpenClass("a.b.C").GetStatic("ctx"); o.Dispose(); o.Call("isLogin"); },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_is_a_bridge_exception(Action<NativeBridge> call)
    {
        var (bridge, _) = Bridge();
        // Throws accepts only this exact type, so the InvalidOperationException from boom must
        // arrive wrapped.
        Assert.Throws<BridgeException>(() => call(bridge));
    }
}
