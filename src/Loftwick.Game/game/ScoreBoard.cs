using System.Globalization;
using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>Shows the running score in the level.</summary>
public sealed class ScoreBoard : Component
{
    public void SetScore(int score)
    {
        if (GetComponent<TextMesh>() is { } text) text.Text = score.ToString(CultureInfo.InvariantCulture);
    }
}
