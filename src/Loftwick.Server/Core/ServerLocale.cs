using System.Globalization;

namespace Loftwick.Server.Core;

/// <summary>
/// Settles the process's culture before the first message is looked up. A locale the runtime cannot make a
/// culture of (LANG=UTF-8, LANG=x) would otherwise abort the server on that lookup, since the lookup needs the
/// culture it is failing to make. The server formats nothing by culture (its wire forms are fixed), so such a
/// locale simply gives the invariant culture.
/// </summary>
public static class ServerLocale
{
    /// <summary>The unusable locale, for the first log line; null when the system's culture is used.</summary>
    public static string? Settle(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        var set = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(n => (Name: n, Value: env(n))).FirstOrDefault(v => !string.IsNullOrEmpty(v.Value));
        var posix = set.Value is null || set.Value.Split('.', '@')[0] is "C" or "POSIX";
        // an unusable locale stays on the invariant culture for good: the next lookup would try it again
        if (CultureInfo.InstalledUICulture.Name.Length == 0 && !posix) return $"{set.Name}={set.Value}";
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = null;
        return null;
    }
}
