namespace Loftwick.Game.Scores;

/// <summary>The star rating sent with a submitted score.</summary>
public static class StarBand
{
    /// <summary>
    /// "1" to "5". Each boundary score (10500, 26000, 50000, 70000) belongs to the band above it, so every
    /// score gets a rating.
    /// </summary>
    public static string Of(int score) => score switch
    {
        < 10500 => "1",
        < 26000 => "2",
        < 50000 => "3",
        < 70000 => "4",
        _ => "5",
    };
}
