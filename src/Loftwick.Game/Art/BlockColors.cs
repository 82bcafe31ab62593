/*
 * Holds the single table of block kinds, and answers letter lookups by scanning it. Letters is
 * built from the same table, so a kind added there is picked up by both.
 */
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>The block colours a level may use. Each also carries its own symbol, for colour-blind players.</summary>
public static class BlockColors
{
    /// <summary>
    /// AppIcon picks entries by position, 0 to 5, so reordering changes the icon and a shorter list
    /// makes it throw.
    /// </summary>
    public static readonly IReadOnlyList<BlockKind> All = new[]
    {
        new BlockKind('R', "Red", Color.FromHex("#E8473F"), BlockSymbol.Circle),
        new BlockKind('G', "Green", Color.FromHex("#4CBF4A"), BlockSymbol.Triangle),
        new BlockKind('B', "Blue", Color.FromHex("#3C7FE0"), BlockSymbol.Square),
        new BlockKind('Y', "Yellow", Color.FromHex("#F4C430"), BlockSymbol.Star),
        new BlockKind('P', "Purple", Color.FromHex("#9B59D0"), BlockSymbol.Cross),
        new BlockKind('O', "Orange", Color.FromHex("#F08A24"), BlockSymbol.Diamond),
    };

    /// <summary>
    /// Ignores case, so 'r' finds Red; a letter outside the table gives null, which callers must
    /// handle.
    /// </summary>
    public static BlockKind? ByLetter(char letter)
    {
        var up = char.ToUpperInvariant(letter);
        foreach (var k in All) if (k.Letter == up) return k;
        return null;
    }

    public static string Letters => string.Concat(All.Select(k => k.Letter));
}
