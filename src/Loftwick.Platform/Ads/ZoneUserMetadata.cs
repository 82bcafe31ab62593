/*
 * Holds optional facts about the player, where null, or an empty interest list, means not told.
 */
namespace Loftwick.Platform.Ads;

/// <summary>What the player has told about themselves; nothing is sent that is not set.</summary>
public sealed class ZoneUserMetadata
{
    public int? Age { get; set; }
    public string? Gender { get; set; }
    public List<string> Interests { get; set; } = new();
    public double? Latitude { get; set; }
    public double? Longitude { get; set; }
    public string? ZipCode { get; set; }
    public int? HouseholdIncome { get; set; }
    public string? MaritalStatus { get; set; }
    public string? EducationLevel { get; set; }

    /// <summary>
    /// A new property must join this test, or an object holding only that value would count as
    /// empty. Zero counts as told: Age = 0 gives false.
    /// </summary>
    public bool IsEmpty =>
        Age == null && Gender == null && Interests.Count == 0 && Latitude == null && Longitude == null && ZipCode == null
        && HouseholdIncome == null && MaritalStatus == null && EducationLevel == null;
}
