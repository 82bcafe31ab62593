using System.Text;

namespace Loftwick.Desktop.Rendering;

/// <summary>How far a character moves the pen at a pixel size: all text layout needs of the fonts.</summary>
public interface IGlyphAdvances
{
    float Advance(Rune r, float size, bool bold);
}
