using Loftwick.Engine.Core;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Tests.Lang;

/// <summary>Dates on screen in the chosen language's own forms.</summary>
[Collection("Game")]
public sealed class LocalizedDatesTests
{
    [Theory]
    // language -> the long form (no weekday), the short form of 25 December 2026
    [InlineData("en", "December 25, 2026", "12/25/2026")]
    [InlineData("fr", "25 décembre 2026", "25/12/2026")]
    [InlineData("de", "25. Dezember 2026", "25.12.2026")]
    [InlineData("it", "25 dicembre 2026", "25/12/2026")]
    [InlineData("ja", "2026年12月25日", "2026/12/25")]
    [InlineData("ko", "2026년 12월 25일", "2026. 12. 25.")]
    [InlineData("pt", "25 de dezembro de 2026", "25/12/2026")]
    [InlineData("ru", "25 декабря 2026 г.", "25.12.2026")]
    [InlineData("es", "25 de diciembre de 2026", "25/12/2026")]
    public void A_date_reads_in_the_language_s_own_forms(string code, string longForm, string shortForm)
    {
        ClassState.ResetAll();
        Texts.Choose(PreferenceStore.InMemory(), Language.All.Single(l => l.Code == code));
        var day = new DateOnly(2026, 12, 25);
        // the culture data may put a no-break space of either width where these put a space
        Assert.Equal((longForm, shortForm), (Spaced(Texts.LongDate(day)), Spaced(Texts.ShortDate(day))));
        ClassState.ResetAll();
    }

    private static string Spaced(string s) => s.Replace('\u00a0', ' ').Replace('\u202f', ' ');
}
