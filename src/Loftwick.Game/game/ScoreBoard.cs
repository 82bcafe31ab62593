using System.Globalization;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Game;

/// <summary>Shows the running score in the level.</summary>
public sealed class ScoreBoard : Component
{
    public void SetScore(int score)
    {
        if (GetComponent<TextMesh>() is { } text) text.Text = score.ToString(CultureInfo.InvariantCulture);
    }
}
