using System.Reflection;
using System.Runtime.Loader;

namespace Loftwick.Verifier;

/// <summary>
/// A load context holding its own copy of the game (engine, physics, game, verifier), so a replay's class-wide
/// state is its own: never the game being played in the same process, never another replay's.
/// </summary>
public sealed class ReplayContext : AssemblyLoadContext
{
    private readonly string _folder;
    private readonly Func<string, string, string, string> _run;

    private ReplayContext(string folder) : base("run-replay", isCollectible: false)
    {
        _folder = folder;
        var verifier = LoadFromAssemblyPath(Path.Combine(folder, typeof(ReplayContext).Assembly.GetName().Name + ".dll"));
        _run = verifier.GetType(typeof(ReplayEntry).FullName!, throwOnError: true)!
            .GetMethod(nameof(ReplayEntry.Run))!.CreateDelegate<Func<string, string, string, string>>();
    }

    /// <summary>A context, or null with a reason where the assemblies are not files (a single-file bundle).</summary>
    public static ReplayContext? TryCreate(out string reason)
    {
        reason = "";
        var folder = AppContext.BaseDirectory;
        if (!File.Exists(Path.Combine(folder, typeof(ReplayContext).Assembly.GetName().Name + ".dll")))
        {
            reason = "the verifier's assemblies are not files beside the program, so no replay can be isolated";
            return null;
        }
        return new ReplayContext(folder);
    }

    public ReplayOutcome Run(string proof, string contentFolder, string day = "") => ReplayOutcome.FromLine(_run(proof, contentFolder, day));

    protected override Assembly? Load(AssemblyName name)
    {
        if (name.Name is not { } n || !(n.StartsWith("Loftwick.", StringComparison.Ordinal) || n.StartsWith("Aether.", StringComparison.Ordinal)))
            return null;
        var path = Path.Combine(_folder, n + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
