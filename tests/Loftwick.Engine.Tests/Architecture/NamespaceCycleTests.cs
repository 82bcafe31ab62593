namespace Loftwick.Engine.Tests.Architecture;

/// <summary>
/// No namespace of a shipped assembly names a namespace that names it back, directly or round a loop: each
/// room stacks on the ones below it. Read from the built assemblies, so method bodies count too.
/// </summary>
public class NamespaceCycleTests
{
    [Theory]
    [InlineData("Loftwick.Engine")]
    [InlineData("Loftwick.Platform")]
    [InlineData("Loftwick")] // the desktop program
    [InlineData("Loftwick.Server")]
    [InlineData("Loftwick.Game")]
    public void Namespaces_stack_one_way(string assembly)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        Assert.True(File.Exists(path), $"{path} is not built next to the tests.");

        var graph = NamespaceGraph.Read(path);
        Assert.NotEmpty(graph.Edges); // a reader that finds nothing would pass any assembly

        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, string.Join("\n", cycles.Select(edges =>
            "cycle: " + string.Join(" <-> ", edges.Select(e => e.From).Distinct().Order(StringComparer.Ordinal)) + "\n" +
            string.Join("\n", edges.Select(e => $"    {e.From} -> {e.To}: {e.Example}")))));
    }

    [Fact]
    public void A_loop_is_reported_with_an_example_per_edge()
    {
        // this assembly's tests reach the engine's rooms, and a small loop is planted here to be found
        var cycles = NamespaceGraph.Read(typeof(NamespaceCycleTests).Assembly.Location).Cycles();

        var loop = Assert.Single(cycles, c => c.Any(e => e.From.EndsWith(".LoopA", StringComparison.Ordinal)));
        Assert.Equal(
            ["Loftwick.Engine.Tests.Architecture.LoopA -> Loftwick.Engine.Tests.Architecture.LoopB: Upper -> Lower",
             "Loftwick.Engine.Tests.Architecture.LoopB -> Loftwick.Engine.Tests.Architecture.LoopA: Lower -> Upper"],
            loop.Select(e => $"{e.From} -> {e.To}: {e.Example}"));
    }
}
