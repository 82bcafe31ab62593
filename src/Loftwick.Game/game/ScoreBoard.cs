using System.Globalization;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Game;

/// <summary>Shows the running score in the level, its digits grouped as the player's language groups them.</summary>
public sealed class ScoreBoard : Component
{
    public void SetScore(int score)
    {
        if (GetComponent<TextMesh>() is { } text) text.Text = Texts.Number(score);
    }
}
