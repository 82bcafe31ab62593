using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Game;

/// <summary>Shows the running score in the level, its digits grouped as the player's language groups them.</summary>
public sealed class ScoreBoard : Component
{
    private int _shown;
    private string? _shownText;
    private Language? _shownIn;

    public void SetScore(int score)
    {
        if (GetComponent<TextMesh>() is not { } text) return;
        // the text is made again only when the score or the language has changed since it was last made
        if (_shownText == null || score != _shown || _shownIn != Texts.Current)
        {
            _shown = score;
            _shownIn = Texts.Current;
            _shownText = Texts.Number(score);
        }
        text.Text = _shownText;
    }
}
