using System.Globalization;
using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// Settles the process's culture before anything formats, parses or looks up a message. A locale the runtime
/// cannot make a culture of ("UTF-8", "x") otherwise aborts the process on the first message lookup (the lookup
/// needs the culture it is failing to make); such a locale, and the globalization-invariant mode, give the
/// invariant culture, said in <see cref="Note"/> for the log.
/// </summary>
public static class LocaleGuard
{
    /// <summary>Why the invariant culture is used, for the log once it is open; null when the system's culture is.</summary>
    public static string? Note { get; private set; }

    public static void Settle(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        // While the user's culture is being made, a failure's message is looked up in the invariant culture
        // instead of in the culture being made.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        if (InvariantMode())
        {
            Note = "Globalization-invariant mode is on (DOTNET_SYSTEM_GLOBALIZATION_INVARIANT): numbers and dates use the invariant culture.";
            return;
        }
        var system = CultureInfo.InstalledUICulture;
        if (system.Name.Length == 0 && LocaleVariable(env) is var (name, value) && !IsPosix(value))
        {
            // kept for good: without it the next culture lookup would try the same locale again
            Note = $"The locale {name}={LogText.Quote(value)} is not one the runtime can use: numbers and dates use the invariant culture.";
            return;
        }
        Note = null;
        CultureInfo.DefaultThreadCurrentCulture = null;
        CultureInfo.DefaultThreadCurrentUICulture = null;
    }

    private static bool InvariantMode()
    {
        try
        {
            CultureInfo.GetCultureInfo("en");
            return false;
        }
        catch (CultureNotFoundException)
        {
            return true;
        }
    }

    /// <summary>The first locale variable set, in the order the C library reads them.</summary>
    private static (string Name, string Value)? LocaleVariable(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (env(name) is { Length: > 0 } value) return (name, value);
        return null;
    }

    private static bool IsPosix(string locale)
    {
        var bare = locale.Split('.', '@')[0];
        return bare is "C" or "POSIX";
    }
}
