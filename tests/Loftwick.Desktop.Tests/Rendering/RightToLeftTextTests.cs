using Loftwick.Desktop.Rendering;

namespace Loftwick.Desktop.Tests.Rendering;

/// <summary>Right-to-left names as they are drawn: letters joined, then in the order they are drawn from left to right.</summary>
public sealed class RightToLeftTextTests
{
    [Theory]
    // Hebrew alone reads from the right
    [InlineData("דוד", "דוד", "דוד")]
    // a Latin line with a Hebrew word: the word turns, and a number after it goes with it
    [InlineData("Ann דני 7", "Ann דני 7", "Ann 7 ינד")]
    [InlineData("Ann דני Bob", "Ann דני Bob", "Ann ינד Bob")]
    // a Hebrew line: its number keeps its digits' order and stands left of the word before it
    [InlineData("דני 42", "דני 42", "42 ינד")]
    // brackets in a right-to-left run are mirrored
    [InlineData("(דני)", "(דני)", "(ינד)")]
    // a Latin word in a Hebrew line keeps its order, the line's runs read from the right
    [InlineData("דני Bob", "דני Bob", "Bob ינד")]
    // Hebrew points stay after their letter
    [InlineData("שָׁלוֹם", "שָׁלוֹם", "\u05DD\u05D5\u05B9\u05DC\u05E9\u05B8\u05C1")]
    // Arabic: every letter in its joined form (meem initial, hah medial, meem medial, dal final)
    [InlineData("محمد", "\uFEE3\uFEA4\uFEE4\uFEAA", "\uFEAA\uFEE4\uFEA4\uFEE3")]
    // lam with alef is one ligature; a right-joining letter (alef) breaks the word's joins
    [InlineData("سلام", "\uFEB3\uFEFC\uFEE1", "\uFEE1\uFEFC\uFEB3")]
    // hamza joins nothing; Arabic-Indic digits keep their order
    [InlineData("ء ١٢", "ء ١٢", "١٢ ء")]
    // Persian letters join too (peh initial, alef final)
    [InlineData("پا", "\uFB58\uFE8E", "\uFE8E\uFB58")]
    // Latin text passes untouched
    [InlineData("Zed (12)", "Zed (12)", "Zed (12)")]
    public void Names_are_joined_then_put_in_drawing_order(string name, string shaped, string visual)
    {
        Assert.Equal(Hex(shaped), Hex(ArabicShaper.Shape(name)));
        Assert.Equal(Hex(visual), Hex(BidiText.Visual(ArabicShaper.Shape(name))));
    }

    [Theory]
    // ki: the sign before its consonant
    [InlineData("रवि", "रिव")]
    // a cluster joined by a virama (ksha) takes the sign before all of it
    [InlineData("क्षिति", "िक्षित")]
    // a nukta stays with its consonant; text without the sign is untouched
    [InlineData("ज़िद", "िज़द")]
    [InlineData("राहुल", "राहुल")]
    public void The_devanagari_vowel_sign_i_goes_before_its_consonants(string name, string drawn) =>
        Assert.Equal(Hex(drawn), Hex(DevanagariOrder.Visual(name)));

    private static string Hex(string s) => string.Join(' ', s.EnumerateRunes().Select(r => r.Value.ToString("X4")));
}
