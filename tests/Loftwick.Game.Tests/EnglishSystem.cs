using System.Globalization;
using System.Runtime.CompilerServices;

namespace Loftwick.Game.Tests;

/// <summary>
/// The game takes its language from the system at first launch; these tests read English texts, so the test
/// process reports an English system whatever the machine running it is set to.
/// </summary>
internal static class EnglishSystem
{
    [ModuleInitializer]
    internal static void Set()
    {
        var english = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentUICulture = english;
        CultureInfo.CurrentUICulture = english;
    }
}
