using System.Text.Json;
using System.Text.Json.Serialization;
using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>
/// Operator settings of the game: content/settings.json, then an optional --settings file, then
/// LOFTWICK_* environment variables, each overriding the one before. Missing or damaged files keep the
/// values read so far and log why.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The app's number at the maker's servers: four decimal digits.</summary>
    public string AppId { get; set; } = "1001";

    /// <summary>Base address of the score server; empty starts the embedded one.</summary>
    public string ScoreServerUrl { get; set; } = "";

    /// <summary>Base address of the ad-configuration server; empty uses the embedded one.</summary>
    public string AdServerUrl { get; set; } = "";

    /// <summary>Host of the friend-link page put in the share text.</summary>
    public string FriendLinkHost { get; set; } = "www.example.com";

    /// <summary>The friend-link host without any scheme an operator may have written in front of it.</summary>
    [JsonIgnore]
    public string FriendLinkHostName
    {
        get
        {
            var h = FriendLinkHost.Trim();
            foreach (var scheme in new[] { "http://", "https://" })
                if (h.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) h = h[scheme.Length..];
            return h.TrimEnd('/');
        }
    }

    /// <summary>The app's own page in the store, opened by the exit prompt's rate button.</summary>
    public string StoreUrl { get; set; } = "";

    /// <summary>The maker's page in the store, opened by the exit prompt's more-games button.</summary>
    public string DeveloperUrl { get; set; } = "";

    /// <summary>Settings the subsystems read by name (ad accounts, test modes ...).</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement> Extra { get; set; } = new();

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static GameSettings FromJson(string json) =>
        JsonSerializer.Deserialize<GameSettings>(json, Json) ?? new GameSettings();
}
