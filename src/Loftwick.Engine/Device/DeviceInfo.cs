using System.Globalization;
using System.Runtime.InteropServices;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Storage;

namespace Loftwick.Engine.Device;

/// <summary>
/// Facts about this machine the game may send: a random identifier made once and kept in the data folder
/// (never a hardware id), language, model and operating-system text, reachability. Vibration is a log line.
/// </summary>
public sealed class DeviceInfo
{
    private DeviceInfo(string uniqueId, string language, string model, string os)
    {
        UniqueId = uniqueId;
        Language = language;
        Model = model;
        OperatingSystem = os;
    }

    public string UniqueId { get; }

    /// <summary>English name of the system language, e.g. "English", "Japanese".</summary>
    public string Language { get; }

    public string Model { get; }
    public string OperatingSystem { get; }

    /// <summary>
    /// Whether the internet may be reached; a desktop with a network interface up says yes. The system's answer
    /// reads a dozen files of every interface, so it is asked at most once a second: callers poll it every frame.
    /// </summary>
    public bool IsReachable
    {
        get
        {
            var now = Environment.TickCount64;
            if (now - _reachableAskedAt >= ReachableAskMs || _reachableAskedAt == long.MinValue)
            {
                _reachable = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
                _reachableAskedAt = now;
            }
            return _reachable;
        }
    }

    private const long ReachableAskMs = 1000;
    private long _reachableAskedAt = long.MinValue;
    private bool _reachable;

    public void Vibrate() => Log.Info("Vibrate (no vibration motor on this device).");

    /// <summary>Reads or makes the identifier file in the data folder.</summary>
    public static DeviceInfo ForDataFolder(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "device-id");
        string id;
        try
        {
            var existed = File.Exists(path);
            id = "";
            // a FIFO or a device under the name is not an identifier, and is replaced like one that is not usable
            try { if (existed) id = SafeFile.ReadAllText(path, 4096).Trim(); }
            catch (RefusedFileException) { }
            if (!IsValidId(id))
            {
                // the content is not logged: it may be anything
                if (existed) Log.Warn($"Device identifier in {path} is not usable (8 to 64 letters and digits expected); a new one is made.");
                id = Guid.NewGuid().ToString("N");
                SafeFile.Write(path, s => s.Write(System.Text.Encoding.ASCII.GetBytes(id)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            id = Guid.NewGuid().ToString("N");
            Log.Warn($"Device identifier could not be kept in {dataFolder} ({e.Message}); using one for this run.");
        }
        return new DeviceInfo(id, EnglishLanguage(CultureInfo.CurrentUICulture), "Desktop " + RuntimeInformation.OSArchitecture,
            RuntimeInformation.OSDescription);
    }

    public static DeviceInfo ForTests(string id = "test-device-0001", string language = "English") =>
        new(id, language, "Desktop Test", "Test OS 1.0");

    /// <summary>The English name of the culture's language ("Japanese" for ja-JP); English for the invariant culture.</summary>
    internal static string EnglishLanguage(CultureInfo c)
    {
        while (!c.Parent.Equals(CultureInfo.InvariantCulture) && c.Parent != c) c = c.Parent;
        return string.IsNullOrEmpty(c.EnglishName) || c.Equals(CultureInfo.InvariantCulture) ? "English" : c.EnglishName;
    }

    private static bool IsValidId(string id) => id.Length is >= 8 and <= 64 && id.All(char.IsAsciiLetterOrDigit);
}
