namespace Loftwick.Engine.Tests.Architecture;

/// <summary>
/// The rooms of each shipped assembly in the order README's layout gives them: a room names only rooms on
/// earlier rows (rooms on one row are siblings; the cycle test keeps them from looping). A new room has to be
/// given its row here, so the written order and the built one cannot drift apart.
/// </summary>
public class RoomOrderTests
{
    /// <summary>Rows of rooms, first to last; a room is the namespace below the assembly's own, "" the root.</summary>
    public static TheoryData<string, string, string[]> Orders => new()
    {
        { "Loftwick.Engine", "Loftwick.Engine", [
            "Logging", "Input Routines", "Core", "Storage Device Net", "Drawing Cameras", "Physics Audio",
            "Widgets ImmediateGui", "Resources Interaction", "Runtime Hosting"] },
        { "Loftwick.Platform", "Loftwick.Platform", ["Analytics", "Host", "Bridge", "Activity", "Ads"] },
        { "Loftwick.Game", "Loftwick.Game", [
            "Core", "Lang", "Art", "Levels", "Levels.Solver", "Levels.Daily", "Levels.Packs", "Ads.Reelcast", "Ads.Networks", "Ads",
            "Shell", "Game.Effects", "Game.Board", "Game", "Game.Advice Game.Rocket", "Game.Hud", "Scores", "Progress", "Levels.Play Levels.Editor", "Scenes", ""] },
        { "Loftwick", "Loftwick.Desktop", ["Diagnostics", "Services", "Audio Rendering", "Window", "Scripting", "Hosting", ""] },
        { "Loftwick.Server", "Loftwick.Server", ["Logging", "Store", "Core", "Scores", "Ads", "Http", ""] },
        { "Loftwick.Verifier", "Loftwick.Verifier", [""] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Rooms_name_only_rooms_before_them(string assembly, string root, string[] rows)
    {
        var faults = Faults(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"), root, rows);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_server_s_rooms_know_neither_the_game_nor_its_engine()
    {
        // only the host at the server's root gives it the game's run verifier
        var graph = NamespaceGraph.Read(Path.Combine(AppContext.BaseDirectory, "Loftwick.Server.dll"));
        string[] game = ["Loftwick.Game", "Loftwick.Engine", "Loftwick.Platform", "Loftwick.Verifier"];
        var faults = graph.Edges.Keys
            .Where(e => e.Item1.StartsWith("Loftwick.Server.", StringComparison.Ordinal)
                        && game.Any(g => e.Item2 == g || e.Item2.StartsWith(g + ".", StringComparison.Ordinal)))
            .Select(e => $"{e.Item1} -> {e.Item2}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void An_edge_up_the_order_and_a_room_without_a_row_are_reported()
    {
        // the planted loop of this assembly: LoopA names LoopB, LoopB names LoopA
        const string root = "Loftwick.Engine.Tests.Architecture";
        var faults = Faults(typeof(RoomOrderTests).Assembly.Location, root, ["", "LoopA", "LoopB"]);
        Assert.Equal(["Loftwick.Engine.Tests.Architecture.LoopA -> Loftwick.Engine.Tests.Architecture.LoopB goes up the order: Upper -> Lower"], faults);
        Assert.Contains($"{root}.LoopB has no row in the room order", Faults(typeof(RoomOrderTests).Assembly.Location, root, ["LoopA"]));
    }

    private static List<string> Faults(string path, string root, string[] rows)
    {
        var row = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < rows.Length; i++)
            foreach (var room in rows[i].Split(' ', StringSplitOptions.RemoveEmptyEntries).DefaultIfEmpty(""))
                row[room] = i;

        var graph = NamespaceGraph.Read(path);
        var faults = new List<string>();
        int? RowOf(string ns)
        {
            if (ns != root && !ns.StartsWith(root + ".", StringComparison.Ordinal)) return null; // generated or foreign
            var room = ns == root ? "" : ns[(root.Length + 1)..];
            // a sub-room without a row of its own stands with its parent
            for (; ; room = room.Contains('.', StringComparison.Ordinal) ? room[..room.LastIndexOf('.')] : "")
            {
                if (row.TryGetValue(room, out var r)) return r;
                if (room.Length == 0) break;
            }
            faults.Add($"{ns} has no row in the room order");
            return null;
        }
        foreach (var ((from, to), example) in graph.Edges)
        {
            if (RowOf(from) is not { } a || RowOf(to) is not { } b || b <= a) continue;
            faults.Add($"{from} -> {to} goes up the order: {example}");
        }
        return faults.Distinct().Order(StringComparer.Ordinal).ToList();
    }
}
