using System.Collections;
using System.Globalization;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Core;
using Loftwick.Game.Game;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Scores;

/// <summary>
/// The home screen's submission panel: offers a new best score for the online board under a name and an
/// icon, and posts it to the score server's save endpoint.
/// </summary>
public sealed class SubmitScoreUI : Component
{
    // the names of the objects this looks up, as the scene builders make them
    public const string NameSpriteName = "NameSprite";
    public const string NameTextName = "NameText";
    public const string EditButtonName = "EditName";
    public const string CharacterName = "Character";
    public const string IconListName = "Icon List";
    public const string ScoreTextName = "ScoreText";
    public const string SubmitButtonName = "SubmitButton";
    public const string DefaultNameTextName = "DefaultNameText";
    public const string PanelName = "Panel - SubmitBoard";
    public const string OkButtonName = "OkName";
    public const string IconPickedName = "IconPicked";

    public const string Unnamed = "Enter Name";
    public const string RetryName = "RetryButton";
    public const int NameMaxLength = 20;

    /// <summary>A new best waits to be offered; raised by the home button, cleared here.</summary>
    public static bool bool_submitscore;

    [ClassStateReset]
    private static void ResetClassState() => bool_submitscore = false;

    public string NameId = Unnamed;
    public string ScoreId = "1000";
    public string IconId = "1";
    public string StarId = "5";
    public string ApplicationID = GameSettings.DefaultAppId;
    public string DeviceUniqueID = "";
    public List<KeyValuePair<string, string>>? score_Postdata;
    public WebRequest? W_submit_score;

    public SceneObject? NameSprite, NameText, DefaultNameText, EditButton, Character, ScoreText, SubmitButton,
        NoticeBoardText, IconList, Panel_Score, OkName, game_prompt, RetryButton;

    // The save form this panel sent last, as kept among the pending ones.
    private string? _sentForm;

    /// <summary>
    /// Characters a name may hold: "," and "#" separate records and fields in the ranking reply, so a name
    /// holding one would break the board for every player.
    /// </summary>
    public static bool AcceptsNameChar(char c) => c != ',' && c != '#' && !char.IsControl(c);

    private static string CleanName(string name) =>
        new(name.Where(AcceptsNameChar).Take(NameMaxLength).ToArray());

    protected override void OnCreated()
    {
        ApplicationID = ScoreServerAddress.AppId(World);
        // The scene comes up with the panel showing so that its parts can be found at start; keep it off
        // screen until then, or it would flash for a frame on every visit.
        if (GetComponent<UiCanvas>() is { } canvas) canvas.Enabled = false;
    }

    protected override void OnStarted()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(PrefKeys.NameId)) NameId = prefs.GetString(PrefKeys.NameId);
        else prefs.SetString(PrefKeys.NameId, NameId);
        if (prefs.HasKey(PrefKeys.ScoreId)) ScoreId = prefs.GetString(PrefKeys.ScoreId);
        else prefs.SetString(PrefKeys.ScoreId, ScoreId);

        DeviceUniqueID = World.Device.UniqueId;
        NameSprite = FindObject(NameSpriteName);
        NameText = FindObject(NameTextName);
        NoticeBoardText = FindObject(ScoreUI.NoticeBoardName);
        EditButton = FindObject(EditButtonName);
        Character = FindObject(CharacterName);

        IconId = Random.Range(1, 11).ToString(CultureInfo.InvariantCulture);
        SetSprite(Character, "character_" + IconId);
        IconList = FindObject(IconListName);
        MarkPickedIcon();

        ScoreText = FindObject(ScoreTextName);
        SetText(ScoreText, ShownScore);
        SubmitButton = FindObject(SubmitButtonName);
        NoticeBoardText?.SetActive(false);

        DefaultNameText = FindObject(DefaultNameTextName);
        SetText(DefaultNameText, NameId);
        SetNameEntry(NameId);
        if (NameText?.GetComponent<UiTextEntry>() is { } entry) entry.Changed += _ => UpdateSubmitState();

        Panel_Score = FindObject(PanelName);
        OkName = FindObject(OkButtonName);
        OkName?.SetActive(false);
        RetryButton = FindObject(RetryName);
        RetryButton?.SetActive(false);

        ShowNameArea();
        StarId = StarBand.Of(GamePlayManager._currentscore);

        game_prompt = FindObject("Game_Prompt");
        game_prompt?.SetActive(false);

        // The panel is offered only once it is opened.
        Panel_Score?.SetActive(false);
        if (GetComponent<UiCanvas>() is { } canvas) canvas.Enabled = true;

        // A save the server never confirmed goes again on every home visit until it is.
        if (PendingSubmission.ResendAtHomeVisit(World) is var (request, form)) StartRoutine(resend(request, form), nameof(resend));
    }

    private IEnumerator resend(WebRequest request, string form)
    {
        yield return request;
        if (PendingSubmission.Settle(World, request, form)) Log.Info("The score save sent again is confirmed.");
    }

    protected override void OnFrame()
    {
        if (!bool_submitscore) return;
        bool_submitscore = false;
        SetStart();
    }

    public void SetSubmitScore_On() => SetStart();

    public void SetStart()
    {
        Panel_Score?.SetActive(true);
        ScoreId = GamePlayManager._currentscore.ToString(CultureInfo.InvariantCulture);
        Log.Debug($"Score submission panel opened for {ScoreId}.");
        World.Prefs.SetString(PrefKeys.ScoreId, ScoreId);
        SetText(ScoreText, ShownScore);
        NoticeBoardText?.SetActive(false);
        OkName?.SetActive(false);
        RetryButton?.SetActive(false);
        ShowNameArea();
        UpdateSubmitState();
        // A player with no name yet can type straight away.
        if (NameSprite is { ActiveInHierarchy: true } && NameText?.GetComponent<UiTextEntry>() is { } entry) entry.Focused = true;
    }

    private void ShowNameArea()
    {
        if (IsNamed(NameId))
        {
            SetText(DefaultNameText, NameId);
            NameSprite?.SetActive(false);
        }
        else
        {
            DefaultNameText?.SetActive(false);
            EditButton?.SetActive(false);
        }
    }

    public void character_id(SceneObject go)
    {
        var pieces = go.Name.Split('_');
        if (pieces.Length < 2)
        {
            Log.Warn($"Icon control '{go.Name}' carries no icon number.");
            return;
        }
        IconId = pieces[1];
        SetSprite(Character, "character_" + IconId);
        MarkPickedIcon();
    }

    /// <summary>The grid's ring ("IconPicked") stands on the icon that will be sent, the random first one too.</summary>
    private void MarkPickedIcon()
    {
        if (IconList?.FindChild(IconPickedName) is not { } ring) return;
        var icon = IconList.FindChild("Icon_" + IconId);
        if (icon != null) ring.Transform.LocalPosition = icon.Transform.LocalPosition;
        ring.SetActive(icon != null);
    }

    public void editButtonClick()
    {
        NameSprite?.SetActive(true);
        DefaultNameText?.SetActive(false);
        EditButton?.SetActive(false);
        SetNameEntry(NameId);
        if (NameText?.GetComponent<UiTextEntry>() is { } entry) entry.Focused = true;
    }

    public void submitButtonClick()
    {
        if (NameText is { ActiveInHierarchy: true })
        {
            // Enter in an empty box, like the greyed Submit, sends nothing and keeps the stored name.
            var typed = CleanName(GetText(NameText));
            if (string.IsNullOrWhiteSpace(typed)) return;
            NameId = typed;
        }
        World.Prefs.SetString(PrefKeys.NameId, NameId);
        World.Prefs.SetString(PrefKeys.ScoreId, ScoreId);
        // the player's name stays out of the log
        Log.Debug($"Score submission: name ({NameId.Length} characters) and score {ScoreId} kept.");
        if (ScoreId == "0" || !IsNamed(NameId)) return;

        IconList?.SetActive(false);
        if (NameSprite is { ActiveSelf: true }) NameSprite.SetActive(false);
        DefaultNameText?.SetActive(true);
        SetText(DefaultNameText, NameId);
        // The Edit button beside the name goes: the name takes the middle of the panel.
        if (DefaultNameText != null) DefaultNameText.Transform.LocalPosition = DefaultNameText.Transform.LocalPosition with { X = 0 };
        if (EditButton is { ActiveSelf: true }) EditButton.SetActive(false);
        if (SubmitButton is { ActiveSelf: true }) SubmitButton.SetActive(false);

        NoticeBoardText?.SetActive(true);
        SetText(NoticeBoardText, Texts.Get("submit.submitting"));
        OkName?.SetActive(true);
        score();
    }

    public void closeButtonClick() => Leave();

    public void okButtonClick() => Leave();

    private void Leave()
    {
        Panel_Score?.SetActive(false);
        Scenes.Load("Home");
    }

    public void score()
    {
        score_Postdata = new()
        {
            new(ScoreProtocol.GameId, ApplicationID),
            new(ScoreProtocol.Name, NameId),
            new(ScoreProtocol.Score, ScoreId),
            new(ScoreProtocol.IconId, IconId),
            new(ScoreProtocol.Star, StarId),
            new(ScoreProtocol.Uid, DeviceUniqueID),
            new(ScoreProtocol.Date, ScoreClock.Now().ToString("G", CultureInfo.CurrentCulture)),
            // last, so the fields before keep their place: the run itself, which the server replays
            new(ScoreProtocol.Proof, ProofText()),
        };
        // Kept before it goes: a save lost on the way, or a game closed while it is out, is sent again.
        _sentForm = PendingSubmission.Encode(score_Postdata);
        PendingSubmission.Keep(World, _sentForm);
        StartRoutine(submitscore(), nameof(submitscore));
    }

    /// <summary>The proof of the run being submitted, or "" when this process did not see the whole run.</summary>
    private string ProofText()
    {
        if (RunRecorder.ClosedRun(GamePlayManager._currentscore) is not { } levels) return "";
        var text = RunProof.Encode(levels, GamePlayManager._currentscore, DeviceUniqueID, GameVersion.Text, RunProof.ContentHashOf(GameContent.Folder));
        Log.Info($"Run proof: {levels.Count} level visits, {levels.Sum(l => l.FrameCount)} frames, {text.Length} characters.");
        return text;
    }

    /// <summary>Sends the unconfirmed save again, the same form (date text and all), so the server takes it as one save.</summary>
    public void retryButtonClick()
    {
        if (_sentForm == null || W_submit_score is { IsDone: false }) return;
        RetryButton?.SetActive(false);
        NoticeBoardText?.SetActive(true);
        SetText(NoticeBoardText, Texts.Get("submit.submitting"));
        StartRoutine(submitscore(), nameof(submitscore));
    }

    private IEnumerator submitscore()
    {
        var form = _sentForm!;
        if (PendingSubmission.Stored(World) != form)
        {
            // Confirmed meanwhile (a reply that came in late was judged at a home visit).
            SetText(NoticeBoardText, Texts.Get("submit.success"));
            yield break;
        }
        W_submit_score = PendingSubmission.Send(World, form);
        yield return W_submit_score;
        bool saved;
        try { saved = PendingSubmission.Settle(World, W_submit_score, form); }
        catch (Exception e)
        {
            Log.Warn("Score submission could not be judged: " + e.Message);
            saved = false;
        }
        NoticeBoardText?.SetActive(true);
        SetText(NoticeBoardText, Texts.Get(saved ? "submit.success" : "submit.failure"));
        RetryButton?.SetActive(!saved);
    }

    /// <summary>The entry holds the name itself; "Enter Name" (no name chosen yet) leaves it empty, showing its grey hint.</summary>
    private void SetNameEntry(string text)
    {
        SetText(NameText, IsNamed(text) ? text : "");
        UpdateSubmitState();
    }

    /// <summary>A name the board can show: not the "no name yet" default and not blank (an older build stored "" here).</summary>
    private static bool IsNamed(string name) => name != Unnamed && !string.IsNullOrWhiteSpace(name);

    /// <summary>Submit is offered only once there is a name to send: the one being typed, or the one shown.</summary>
    private void UpdateSubmitState()
    {
        if (SubmitButton == null) return;
        var name = NameText is { ActiveInHierarchy: true } ? CleanName(GetText(NameText)) : NameId;
        var on = IsNamed(name);
        if (SubmitButton.GetComponent<UiButton>() is { } button) button.Enabled = on;
        if (SubmitButton.GetComponent<UiSprite>() is { } sprite) sprite.Color = on ? Color.White : DisabledTint;
    }

    private static readonly Color DisabledTint = new(0.62f, 0.62f, 0.62f, 0.7f);

    /// <summary>The score as the panel shows it: grouped in the player's language (ScoreId keeps the plain digits it sends).</summary>
    private string ShownScore => long.TryParse(ScoreId, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Texts.Number(n) : ScoreId;

    private static string GetText(SceneObject? obj) =>
        obj?.GetComponent<UiTextEntry>()?.Value ?? obj?.GetComponent<UiLabel>()?.Text ?? "";

    private static void SetText(SceneObject? obj, string text)
    {
        if (obj == null) return;
        if (obj.GetComponent<UiTextEntry>() is { } entry)
        {
            entry.Value = text;
            entry.Caret = text.Length;
        }
        else if (obj.GetComponent<UiLabel>() is { } label) label.Text = text;
    }

    private static void SetSprite(SceneObject? obj, string sprite)
    {
        if (obj?.GetComponent<UiSprite>() is { } s) s.SpriteName = sprite;
    }
}
