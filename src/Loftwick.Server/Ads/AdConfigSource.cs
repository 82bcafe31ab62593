/*
 * Answers which ad network ids an app should use, from a JSON file checked for changes as requests
 * come in. Reply asks Current for the configuration, and Current runs Refresh under the lock once
 * the check interval has passed. Refresh parses and checks the file and replaces _current only
 * when both succeed. The constructor writes a sample if there is no file and then loads, so the
 * sample is read back like an operator's file.
 */
using System.Globalization;
using System.Text.Json;
using Loftwick.Server.Logging;

namespace Loftwick.Server.Ads;

/// <summary>
/// Serves the ad configuration from the operator's JSON file, re-reading it when it changes. A missing
/// file is written with the safe default for the operator to edit; a damaged one is logged and the last
/// good configuration (or the safe default) stays in force.
/// </summary>
public sealed class AdConfigSource
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    private readonly string _path;
    private readonly TimeSpan _checkEvery;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    /// <summary>
    /// Guards the mutable fields below once the constructor has run; Refresh relies on its caller
    /// holding it.
    /// </summary>
    private readonly Lock _gate = new();
    private AdConfiguration _current = AdConfiguration.Safe();
    /// <summary>
    /// Write time and length of the file last tried, whether it was accepted or not; null when
    /// there is none.
    /// </summary>
    private (DateTime Written, long Length)? _seen;
    private DateTimeOffset _nextCheck = DateTimeOffset.MinValue;
    /// <summary>
    /// Only picks the wording of the warning in Refresh.
    /// </summary>
    private bool _loaded;

    public AdConfigSource(string path, TimeSpan checkEvery, TimeProvider clock, ILogger<AdConfigSource> log)
    {
        _path = path;
        _checkEvery = checkEvery;
        _clock = clock;
        _log = log;
        if (!File.Exists(path)) WriteDefault();
        Refresh();
    }

    /// <summary>"3#4#6" for banner and reward; "3#4#6~1" for the interstitial.</summary>
    public string Reply(string? appId, AdFormat format)
    {
        // Taken once, so the whole reply comes from one configuration even if another request
        // reloads the file meanwhile.
        var config = Current();
        AdFormats? app = null;
        if (appId is not null) config.Apps.TryGetValue(appId, out app);
        var fallback = config.Default;
        // Each format falls back by itself: the app's list, then the default's, then [3]. An app
        // with only Banner [4, 6] replies "4#6" for banners and uses the default for rewards. An
        // empty list is not null, so it ends the fallback.
        var ids = format switch
        {
            AdFormat.Banner => app?.Banner ?? fallback.Banner,
            AdFormat.Interstitial => app?.Interstitial ?? fallback.Interstitial,
            _ => app?.Reward ?? fallback.Reward,
        } ?? [3];
        var list = string.Join("#", ids.Select(id => id.ToString(CultureInfo.InvariantCulture)));
        if (format != AdFormat.Interstitial) return list;
        // The fill falls back separately from the list, so an app that sets only its ids takes the
        // default's fill.
        var fill = app?.InterstitialFill ?? fallback.InterstitialFill ?? 1;
        return $"{list}~{fill.ToString(CultureInfo.InvariantCulture)}";
    }

    private AdConfiguration Current()
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            if (now >= _nextCheck)
            {
                // Set before Refresh, so the next check waits a full interval whatever the
                // outcome.
                _nextCheck = now + _checkEvery;
                Refresh();
            }
            return _current;
        }
    }

    private void Refresh()
    {
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists)
            {
                // Logged once per disappearance, since _seen becomes null; a file that returns is
                // read again even with its old stamp.
                if (_seen is not null) _log.LogWarning("Ad configuration {File} is gone; keeping the last one", info.Name);
                _seen = null;
                return;
            }
            var stamp = (info.LastWriteTimeUtc, info.Length);
            if (_seen == stamp) return;
            // Recorded before reading, so a damaged file is logged once and not parsed again until
            // its time or length changes.
            _seen = stamp;
            var config = JsonSerializer.Deserialize<AdConfiguration>(File.ReadAllText(_path), Json)
                         ?? throw new JsonException("the file holds null");
            if (Problem(config) is { } problem) throw new JsonException(problem);
            // An explicit null for the apps becomes an empty table, which lets Reply look up
            // without a check.
            config.Apps = new Dictionary<string, AdFormats>(config.Apps ?? new(), StringComparer.Ordinal);
            config.Default ??= AdConfiguration.Safe().Default;
            _current = config;
            _loaded = true;
            _log.LogInformation("Ad configuration loaded: {Apps} app(s)", config.Apps.Count);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            _log.LogWarning("Ad configuration {File} not used ({Error}); {Keeping}", Path.GetFileName(_path),
                LogText.Of(ex), _loaded ? "keeping the previous one" : "using the safe default");
        }
    }

    /// <summary>
    /// Returns the first reason to reject the file, or null when it is usable. Absent lists pass,
    /// as Reply falls back for them. One bad entry rejects the entire file: a fill of 3 for one app
    /// also keeps the other apps' changes out.
    /// </summary>
    private static string? Problem(AdConfiguration config)
    {
        foreach (var (name, formats) in new[] { ("default", config.Default) }
                     .Concat((config.Apps ?? new()).Select(a => (a.Key, a.Value))))
        {
            if (formats is null) return $"\"{name}\" is empty";
            var ids = (formats.Banner ?? []).Concat(formats.Interstitial ?? []).Concat(formats.Reward ?? []);
            if (ids.Any(id => id < 0)) return $"\"{name}\" has a negative network id";
            if (formats.InterstitialFill is { } fill && fill is not (1 or 2)) return $"\"{name}\" has an interstitial fill other than 1 or 2";
        }
        return null;
    }

    private void WriteDefault()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var sample = AdConfiguration.Safe();
            // Shows the operator the form of an override; its values equal the default's, so it
            // changes no reply.
            sample.Apps["1001"] = new AdFormats { Banner = [3], Interstitial = [3], InterstitialFill = 1, Reward = [3] };
            // Written under another name and then moved, so a half-written file does not appear at
            // the real path. If a file has appeared there meanwhile, the move fails and that file
            // stays.
            var temp = _path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(sample, Json));
            File.Move(temp, _path, overwrite: false);
        }
        catch (IOException ex)
        {
            _log.LogWarning("Could not write the default ad configuration: {Error}", LogText.Of(ex));
        }
    }
}
