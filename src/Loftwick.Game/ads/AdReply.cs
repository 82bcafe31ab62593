using System.Globalization;

namespace Loftwick.Game.Ads;

/// <summary>The ad-configuration server's plain-text replies: "#"-separated network ids, and "~" plus a fill type for interstitials.</summary>
public static class AdReply
{
    /// <summary>
    /// Appends the ids in order. The first piece that is not a decimal integer ends the parse, and the ids
    /// before it stay: a damaged reply still yields what it got right.
    /// </summary>
    /// <returns>false when the parse stopped at a bad piece.</returns>
    public static bool AppendIds(string? body, List<int> into)
    {
        foreach (var piece in (body ?? "").Split('#'))
        {
            if (!TryReadInt(piece, out var id)) return false;
            into.Add(id);
        }
        return true;
    }

    /// <summary>Interstitial reply "ids~type": the fill type after the last "~", the ids before the first.</summary>
    /// <returns>false when the reply was malformed somewhere (what was read before stays).</returns>
    public static bool AppendInterstitial(string? body, List<int> into, ref int fillType)
    {
        var text = body ?? "";
        if (!TryReadInt(text[(text.LastIndexOf('~') + 1)..], out var type)) return false;
        fillType = type;
        var tilde = text.IndexOf('~');
        return AppendIds(tilde >= 0 ? text[..tilde] : text, into);
    }

    /// <summary>Drops ids this build does not support, keeping the order and repeats of the rest.</summary>
    public static void RemoveUnsupported(List<int> list, int[] supported)
    {
        var i = 0;
        while (i < list.Count)
        {
            if (Array.IndexOf(supported, list[i]) < 0) list.RemoveAt(i);
            else i++;
        }
    }

    private static bool TryReadInt(string piece, out int value) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
