namespace Loftwick.Server.Store;

/// <summary>Where a saved run stands. Only a proven one is a record on the boards.</summary>
public enum ProofState
{
    /// <summary>Waiting for a verifier.</summary>
    Pending = 0,
    /// <summary>Taken by a verifier (claimed at <see cref="ProofRow.ClaimedMs"/>; taken again when that is long past).</summary>
    Verifying = 1,
    /// <summary>Its replay gave exactly the claimed score and star: the record is on the boards.</summary>
    Proven = 2,
    /// <summary>Refused, with a reason for the operator; never shown.</summary>
    Refused = 3,
    /// <summary>Sent without a proof (an older client) while such saves are not ranked: kept, not ranked.</summary>
    Unproven = 4,
    /// <summary>Saved while the operator hides its player: kept, replayed once the player is shown again.</summary>
    Hidden = 5,
}
