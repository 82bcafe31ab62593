using System.Globalization;
using System.Text.RegularExpressions;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;

namespace Loftwick.Game.Scores;

/// <summary>Posts to the score server with the player's language tag, from which the server fills the country column.</summary>
public static partial class ScoreRequest
{
    public static WebRequest Post(World world, string path, IEnumerable<KeyValuePair<string, string>> form)
    {
        var language = AcceptLanguage(world);
        return world.Web.PostForm(ScoreServerAddress.Of(world, path), form,
            language == null ? null : [new("Accept-Language", language)]);
    }

    /// <summary>
    /// The `Country` setting when set to a language tag ("de-DE"), else the device's culture name; none for
    /// the invariant culture. A setting of another form is logged by name and the culture is sent.
    /// </summary>
    public static string? AcceptLanguage(World world)
    {
        var setting = GameSettings.Of(world).Country?.Trim() ?? "";
        if (setting.Length > 0)
        {
            if (LanguageTag().IsMatch(setting)) return setting;
            Log.Warn("Setting Country is not a language tag such as de-DE; the device's culture is sent instead.");
        }
        var name = CultureInfo.CurrentCulture.Name;
        return name.Length > 0 ? name : null;
    }

    [GeneratedRegex("^[A-Za-z]{1,8}([-_][A-Za-z0-9]{1,8})*$")]
    private static partial Regex LanguageTag();
}
