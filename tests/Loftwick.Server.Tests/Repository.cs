namespace Loftwick.Server.Tests;

/// <summary>Files of the repository the tests check (the guide, the unit files).</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "docs", "server.md"))) return d.FullName;
        throw new InvalidOperationException("docs/server.md is not above " + AppContext.BaseDirectory);
    }
}
