using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Lang;

/// <summary>
/// The home screen's language list: opened by the language button, it lists the languages by their own
/// names; a pick shows the game in that language at once and keeps the choice.
/// </summary>
public sealed class LanguagePicker : Component
{
    /// <summary>The list panel (hidden until opened).</summary>
    public SceneObject? Panel;

    /// <summary>One button per language, in <see cref="Language.All"/>'s order; the chosen one is marked.</summary>
    public readonly List<(Language Language, UiSprite Face)> Choices = new();

    public const string ChosenSprite = "btn_green", OtherSprite = "btn_blue";

    public bool IsOpen => Panel is { ActiveSelf: true };

    protected override void OnStarted() => Panel?.SetActive(false);

    public void Open()
    {
        Mark();
        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);

    public void Pick(Language language)
    {
        Texts.Choose(World.Prefs, language);
        Mark();
        Close();
    }

    private void Mark()
    {
        foreach (var (language, face) in Choices) face.SpriteName = language == Texts.Current ? ChosenSprite : OtherSprite;
    }
}
