using System.Collections;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Routines;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Progress;

/// <summary>A tile of the pack screens (a pack, or a level of a pack): drawn open or locked, loads its scene when open.</summary>
public sealed class PackTileBtn : Component
{
    public const float NoteSeconds = 2f;

    public string Target = "";
    public Func<bool>? IsOpen;
    public Material? Locked;
    public Material? Open;

    /// <summary>What opens the tile, said over it when a locked tile is tapped (a text key; none when the tile says it).</summary>
    public string? LockedNoteKey;

    /// <summary>The screen's one note line, moved over the tapped tile.</summary>
    public TextMesh? Note;

    private System.Numerics.Vector3 _restingPlace;

    private bool Opened => IsOpen?.Invoke() ?? true;

    protected override void OnStarted()
    {
        _restingPlace = Transform.LocalPosition;
        if (GetComponent<MeshRenderer>() is { } r && (Opened ? Open : Locked) is { } m) r.Material = m;
    }

    protected override void OnTapped()
    {
        if (!Opened)
        {
            LockedShake.Start(this, _restingPlace);
            if (Note != null && LockedNoteKey != null)
            {
                Note.Text = Texts.Get(LockedNoteKey);
                Note.Transform.Position = _restingPlace + new System.Numerics.Vector3(0, Transform.LocalScale.Y * 0.5f + 0.35f, -0.7f);
                Note.StopRoutine(nameof(HideNote));
                Note.StartRoutine(HideNote(Note), nameof(HideNote));
            }
            return;
        }
        Scenes.Load(Target);
    }

    private static IEnumerator HideNote(TextMesh note)
    {
        yield return new WaitSeconds(NoteSeconds);
        note.Text = "";
    }
}
