using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;

namespace Loftwick.Game.Core;

/// <summary>
/// Operator settings of the game: content/settings.json, then an optional --settings file, then
/// LOFTWICK_* environment variables, each overriding the one before. Missing or damaged files keep the
/// values read so far and log why.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The app's number at the maker's servers: four decimal digits.</summary>
    public string AppId { get; set; } = DefaultAppId;

    /// <summary>Base address of the score server; empty starts the embedded one.</summary>
    public string ScoreServerUrl { get; set; } = "";

    /// <summary>Base address of the ad-configuration server; empty uses the embedded one.</summary>
    public string AdServerUrl { get; set; } = "";

    /// <summary>
    /// A language tag such as "de-DE" sent to the score server as Accept-Language, for the country shown on
    /// the board; empty sends the device's own culture.
    /// </summary>
    public string Country { get; set; } = "";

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

    /// <summary>
    /// Boards the solver may look at before it gives up on a question asked during play or editing (a hint,
    /// the dead-end check, the editor's "winnable?"); bounds its answer time.
    /// </summary>
    public int SolverNodeLimit { get; set; } = DefaultSolverNodeLimit;

    /// <summary>
    /// Boards the solver may look at for a hint or the dead-end check after a pop: small, so every answer comes
    /// within a tenth of a second; past it the answer is "gave up" and nothing is shown.
    /// </summary>
    public int HintNodeLimit { get; set; } = DefaultHintNodeLimit;

    /// <summary>Taps over the fewest that still earn two stars (three at the fewest, one for any other win).</summary>
    public int TwoStarExtraTaps { get; set; } = DefaultTwoStarExtraTaps;

    /// <summary>Coins a level's newly won star pays, once.</summary>
    public int CoinsPerStar { get; set; } = DefaultCoinsPerStar;

    /// <summary>Ad accounts, supported networks and the test-mode networks' behaviour.</summary>
    public AdSettings Ads { get; set; } = new();

    /// <summary>Settings the subsystems read by name (ad accounts, test modes ...).</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement> Extra { get; set; } = new();

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = GameSettingsJson.Default,
    };

    /// <summary>
    /// The settings the game was installed with, and the one way to read them; a world that has none (a bare
    /// test world) reads the defaults.
    /// </summary>
    public static GameSettings Of(World? world) => world?.Services.Get<GameSettings>() ?? new GameSettings();

    /// <summary>Installs the settings a host read; from here on <see cref="Of"/> returns them.</summary>
    public static void Install(World world, GameSettings settings) => world.Services.Set(settings);

    public static GameSettings FromJson(string json) =>
        JsonSerializer.Deserialize<GameSettings>(json, Json) ?? new GameSettings();

    /// <summary>The prefix of environment variables that override settings (LOFTWICK_SCORE_SERVER_URL ...).</summary>
    public const string EnvironmentPrefix = "LOFTWICK_";

    /// <summary>
    /// Layers the settings: the shipped file, then the operator's file, then LOFTWICK_* variables (name
    /// without prefix and underscores, any case: LOFTWICK_APP_ID sets AppId). A missing or damaged file is
    /// logged and skipped, keeping what was read before it; a setting of the wrong type is logged by name
    /// (never by value) and skipped alone.
    /// </summary>
    public static GameSettings Load(string? contentFile, string? overrideFile = null,
        IEnumerable<KeyValuePair<string, string>>? environment = null)
    {
        var merged = new JsonObject();
        ApplyFile(merged, contentFile, required: false);
        ApplyFile(merged, overrideFile, required: true);
        foreach (var (name, value) in environment ?? ProcessEnvironment())
        {
            if (!name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var key = FindKey(merged, Normalise(name[EnvironmentPrefix.Length..]));
            if (key == null) continue; // other LOFTWICK_* variables belong to tools and tests
            if (!TryEnvValue(key.Value, value, out var node) || Merge(merged, new JsonObject { [key.Value.Name] = node }).Count > 0)
                Log.Error($"Setting {key.Value.Name} from {name} is not a valid {key.Value.TypeName}; ignored.");
        }
        var settings = merged.Deserialize<GameSettings>(Json) ?? new GameSettings();
        if (!IsAppNumber(settings.AppId))
        {
            // The servers refuse any other form, so every score save would fail.
            Log.Error($"Setting AppId must be four decimal digits; using {DefaultAppId}.");
            settings.AppId = DefaultAppId;
        }
        if (settings.SolverNodeLimit < 1)
        {
            Log.Error($"Setting SolverNodeLimit must be a positive number of boards; using {DefaultSolverNodeLimit}.");
            settings.SolverNodeLimit = DefaultSolverNodeLimit;
        }
        if (settings.HintNodeLimit < 1)
        {
            Log.Error($"Setting HintNodeLimit must be a positive number of boards; using {DefaultHintNodeLimit}.");
            settings.HintNodeLimit = DefaultHintNodeLimit;
        }
        if (settings.TwoStarExtraTaps < 0)
        {
            Log.Error($"Setting TwoStarExtraTaps must be 0 or more taps; using {DefaultTwoStarExtraTaps}.");
            settings.TwoStarExtraTaps = DefaultTwoStarExtraTaps;
        }
        if (settings.CoinsPerStar < 0)
        {
            Log.Error($"Setting CoinsPerStar must be 0 or more coins; using {DefaultCoinsPerStar}.");
            settings.CoinsPerStar = DefaultCoinsPerStar;
        }
        return settings;
    }

    public const int DefaultTwoStarExtraTaps = 2;

    public const int DefaultCoinsPerStar = 10;

    public const int DefaultSolverNodeLimit = 200_000;

    public const int DefaultHintNodeLimit = 20_000;

    public const string DefaultAppId = "1001";

    private static bool IsAppNumber(string? id) => id is { Length: 4 } && id.All(char.IsAsciiDigit);

    private static void ApplyFile(JsonObject merged, string? path, bool required)
    {
        if (string.IsNullOrEmpty(path)) return;
        string text;
        try { text = SafeFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = e is RefusedFileException ? e.Message : e.GetType().Name;
            var msg = $"Settings file {path} could not be read ({why}); using the settings read before it.";
            if (required) Log.Error(msg); else Log.Warn(msg);
            return;
        }
        JsonObject? layer;
        try { layer = JsonNode.Parse(text, null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject; }
        catch (JsonException e)
        {
            Log.Error($"Settings file {path} is damaged (line {e.LineNumber + 1}); using the settings read before it.");
            return;
        }
        if (layer == null) { Log.Error($"Settings file {path} does not hold a JSON object; using the settings read before it."); return; }
        foreach (var name in Merge(merged, layer))
            Log.Error($"Settings file {path}: setting {name} has a value of the wrong type; ignored, the rest of the file applies.");
    }

    /// <summary>
    /// Lays the layer's settings over the merged ones one top-level setting at a time, sections key by key
    /// (so an overlay of one ad setting keeps the rest of the ad section). A setting whose result no longer
    /// reads as settings is left out; the names of those are returned.
    /// </summary>
    private static List<string> Merge(JsonObject merged, JsonObject layer)
    {
        var refused = new List<string>();
        foreach (var (name, value) in layer.ToList())
        {
            var candidate = (JsonObject)merged.DeepClone();
            MergeInto(candidate, name, value);
            try { candidate.Deserialize<GameSettings>(Json); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                refused.Add(name);
                continue;
            }
            merged.Clear();
            foreach (var (n, v) in candidate.ToList()) { candidate.Remove(n); merged[n] = v; }
        }
        return refused;
    }

    private static void MergeInto(JsonObject target, string name, JsonNode? value)
    {
        var existing = target.Select(kv => kv.Key).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        if (existing != null && target[existing] is JsonObject section && value is JsonObject layer)
        {
            foreach (var (n, v) in layer) MergeInto(section, n, v);
            return;
        }
        if (existing != null) target.Remove(existing);
        target[name] = value?.DeepClone();
    }

    private readonly record struct SettingKey(string Name, Type? Type, JsonValueKind Existing)
    {
        public string TypeName => Type?.Name ?? Existing.ToString().ToLowerInvariant();
    }

    /// <summary>A declared setting, or an extra one already named in a file, whose name matches.</summary>
    private static SettingKey? FindKey(JsonObject merged, string normalised)
    {
        foreach (var p in typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanWrite && p.Name != nameof(Extra) && p.GetCustomAttribute<JsonIgnoreAttribute>() == null && Normalise(p.Name) == normalised)
                return new SettingKey(p.Name, p.PropertyType, JsonValueKind.Undefined);
        foreach (var (name, value) in merged)
            if (Normalise(name) == normalised)
                return new SettingKey(name, null, value?.GetValueKind() ?? JsonValueKind.Null);
        return null;
    }

    /// <summary>Text settings take the value as written; others must parse as JSON of the kind already there.</summary>
    private static bool TryEnvValue(SettingKey key, string value, out JsonNode? node)
    {
        node = null;
        var isText = key.Type == typeof(string) || (key.Type == null && key.Existing == JsonValueKind.String);
        if (isText) { node = JsonValue.Create(value); return true; }
        try { node = JsonNode.Parse(value); }
        catch (JsonException) { node = JsonValue.Create(value); }
        if (key.Type != null || key.Existing is JsonValueKind.Null or JsonValueKind.Undefined) return true;
        var kind = node?.GetValueKind() ?? JsonValueKind.Null;
        var isBool = kind is JsonValueKind.True or JsonValueKind.False;
        var wasBool = key.Existing is JsonValueKind.True or JsonValueKind.False;
        return kind == key.Existing || (isBool && wasBool);
    }

    private static string Normalise(string name) => name.Replace("_", "").ToUpperInvariant();

    private static IEnumerable<KeyValuePair<string, string>> ProcessEnvironment()
    {
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && e.Value is string v) yield return new(k, v);
    }
}
