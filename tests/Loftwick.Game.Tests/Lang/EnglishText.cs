using Loftwick.Game.Lang;

namespace Loftwick.Game.Tests.Lang;

/// <summary>A text as an English player reads it, from the shipped text table: tests hold no copy of it.</summary>
public static class EnglishText
{
    public static string Of(string key) => Texts.Table.Get(Language.English, key);
}
