using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Lang;
using Loftwick.Platform.Activity;

namespace Loftwick.Game.Progress;

/// <summary>
/// Tells the player, once a run, that progress cannot be saved and why, the first time the preference store
/// fails to reach the disk: a won level would otherwise look kept. It waits for the launch splash to go.
/// </summary>
public sealed class UnsavedProgressNotice : Component
{
    public const string ObjectName = "UnsavedProgressNotice";
    public const string NoteName = "UnsavedProgressNote";

    public SceneObject? Note;
    public UiLabel? Message;

    /// <summary>Whether the note was shown this run (it is never shown again).</summary>
    public bool Shown { get; private set; }

    protected override void OnFrame()
    {
        if (Shown || World.Prefs.Problem is not { } problem) return;
        if (World.Services.Get<DesktopActivity>() is { SplashShowing: true }) return;
        Shown = true;
        var text = Texts.Format("progress.not_saved", Texts.Get(WhyKey(problem.Kind)));
        Log.Warn($"Told the player that progress cannot be saved ({problem.Kind}: {problem.Detail}).");
        if (Message != null) Message.Text = text;
        Note?.SetActive(true);
    }

    public void Close() => Note?.SetActive(false);

    public static string WhyKey(SaveProblemKind kind) => kind switch
    {
        SaveProblemKind.NotAllowed => "progress.why_read_only",
        SaveProblemKind.DiskFull => "progress.why_full",
        SaveProblemKind.NotAFile => "progress.why_folder",
        SaveProblemKind.DamagedFileKept => "progress.why_damaged",
        _ => "progress.why_other",
    };
}
