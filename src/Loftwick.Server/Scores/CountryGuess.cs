namespace Loftwick.Server.Scores;

/// <summary>
/// A country code for the ranking rows, from the region of the request's first Accept-Language tag
/// ("en-GB" gives "GB"). We keep no address database, so anything else is unknown.
/// </summary>
public static class CountryGuess
{
    public static string FromAcceptLanguage(string? header)
    {
        if (string.IsNullOrEmpty(header)) return "";
        var first = header.Split(',')[0].Split(';')[0].Trim();
        var parts = first.Split('-', '_');
        for (var i = parts.Length - 1; i >= 1; i--)
            if (parts[i].Length == 2 && parts[i].All(char.IsAsciiLetter))
                return parts[i].ToUpperInvariant();
        return "";
    }
}
