namespace Loftwick.Game.Core;

/// <summary>Every key the game's own code keeps in the preference store.</summary>
public static class PrefKeys
{
    public const string Score = "Pellmire.Score";
    public const string Sound = "Pellmire.Sound";
    public const string OldScore = "Old_Score";
    public const string LevelArray1 = "LevelArray1";
    public const string UnlockArray1 = "UnlockArray1";
    public const string NameId = "NameId";
    public const string ScoreId = "ScoreId";
    /// <summary>A score save the server has not confirmed yet: its form, URL-encoded; absent when none waits.</summary>
    public const string PendingScore = "PendingScore";
    /// <summary>The run being played, as its proof keeps it, so a run continued after a relaunch keeps its proof; "" when none.</summary>
    public const string RunProof = "RunProof";
    public const string LanguageSelect = "language_select";
    public const string TotalMoney = "Total_money";
    public const string TotalGem = "Total_gem";
    public const string IsPolicyAccepted = "isPolicyAccepted";
}
