using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;

namespace Loftwick.Game.Scores;

/// <summary>
/// A score save the server has not confirmed: kept in the preferences (the form as sent, date text and
/// all) until a reply "SAVED " and the score confirms it, and sent again from the panel's retry or at the
/// next home visit. At most one request for a form is on its way at a time; the server takes the same
/// form twice as one save, so a resend never stores the score twice.
/// </summary>
public static class PendingSubmission
{
    // The last save sent and its form; class-wide, so a reply that lands after its scene is gone is still judged.
    private static WebRequest? _sending;
    private static string? _sendingForm;

    /// <summary>A save is on its way and its reply not yet in.</summary>
    public static bool IsSending => _sending is { IsDone: false };

    [ClassStateReset]
    private static void ResetClassState()
    {
        _sending = null;
        _sendingForm = null;
    }

    /// <summary>Only the save endpoint's own confirmation of this score counts; an empty body, a portal's page or an error does not.</summary>
    public static bool IsConfirmation(WebRequest request, string score) =>
        request.Error == null && request.StatusCode is >= 200 and < 300 && request.Text.Trim() == ScoreProtocol.SavedPrefix + score;

    public static string Encode(IEnumerable<KeyValuePair<string, string>> form) =>
        string.Join("&", form.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value)));

    /// <summary>
    /// The seven save fields in their order, then the run's proof (a form kept by an older build has none), or
    /// null when the text is not such a form.
    /// </summary>
    public static List<KeyValuePair<string, string>>? Decode(string text)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var part in text.Split('&'))
        {
            var eq = part.IndexOf('=');
            if (eq < 0) return null;
            pairs.Add(new(System.Net.WebUtility.UrlDecode(part[..eq]), System.Net.WebUtility.UrlDecode(part[(eq + 1)..])));
        }
        var keys = pairs.Select(kv => kv.Key);
        return keys.SequenceEqual(ScoreProtocol.SaveFields) || keys.SequenceEqual(ScoreProtocol.SaveFields.Append(ScoreProtocol.Proof)) ? pairs : null;
    }

    public static string ScoreOf(List<KeyValuePair<string, string>> form) => form.First(kv => kv.Key == ScoreProtocol.Score).Value;

    /// <summary>The form waiting for confirmation, or null; a damaged one is logged and dropped, as it could never be sent.</summary>
    public static string? Stored(World world)
    {
        var text = world.Prefs.GetString(PrefKeys.PendingScore);
        if (text.Length == 0) return null;
        if (Decode(text) != null) return text;
        Log.Warn($"The pending score save in the preferences ({PrefKeys.PendingScore}) is not a save form; it is dropped.");
        world.Prefs.SetString(PrefKeys.PendingScore, "");
        return null;
    }

    /// <summary>Keeps the form as the one waiting; a newer best takes the place of an older one, which it outranks in every period.</summary>
    public static void Keep(World world, string form) => world.Prefs.SetString(PrefKeys.PendingScore, form);

    /// <summary>Sends the form, unless this very form is already on its way: then that request is the one to wait on.</summary>
    public static WebRequest Send(World world, string form)
    {
        if (_sending is { IsDone: false } && _sendingForm == form) return _sending;
        _sendingForm = form;
        _sending = ScoreRequest.Post(world, ScoreProtocol.SavePath, Decode(form)!);
        return _sending;
    }

    /// <summary>Judges a finished save of the form: confirmed, it is no longer pending (unless a newer one has taken its place).</summary>
    public static bool Settle(World world, WebRequest request, string form)
    {
        if (ReferenceEquals(request, _sending))
        {
            _sending = null;
            _sendingForm = null;
        }
        var fields = Decode(form)!;
        if (!IsConfirmation(request, ScoreOf(fields)))
        {
            Log.Warn(request.Error != null
                ? "Score save failed: " + request.Error + "; it is kept to be sent again."
                : $"Score save not confirmed (HTTP {request.StatusCode}, {request.Text.Length} characters of reply); it is kept to be sent again.");
            return false;
        }
        if (world.Prefs.GetString(PrefKeys.PendingScore) == form) world.Prefs.SetString(PrefKeys.PendingScore, "");
        return true;
    }

    /// <summary>
    /// A home visit: a save whose reply came in after its screen was left is judged now; a form still
    /// waiting, with no request for it on its way, is sent again. The request to wait on and its form, or null.
    /// </summary>
    public static (WebRequest Request, string Form)? ResendAtHomeVisit(World world)
    {
        if (_sending is { IsDone: true } done && _sendingForm is { } doneForm) Settle(world, done, doneForm);
        var form = Stored(world);
        if (form == null) return null;
        if (_sending is { IsDone: false } && _sendingForm == form) return (_sending, form); // still on its way from an earlier screen
        Log.Info("Sending the score save the server has not confirmed yet.");
        return (Send(world, form), form);
    }
}
