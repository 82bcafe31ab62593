using Loftwick.Server.Store;

namespace Loftwick.Server.Core;

/// <summary>
/// Settings of the score and ad-configuration server. Standalone they come from the "ScoreServer" section
/// of appsettings and the environment (ScoreServer__Name); embedded the caller adjusts them in code.
/// Relative paths are taken from the content root (standalone) or the data folder (embedded).
/// </summary>
public sealed class ServerSettings
{
    public const string SectionName = "ScoreServer";

    /// <summary>Folder of the SQLite file and, embedded, of the ad configuration.</summary>
    public string DataFolder { get; set; } = "data";

    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>SQLite database file, relative to <see cref="DataFolder"/>.</summary>
    public string SqliteFile { get; set; } = "scores.db";

    /// <summary>Npgsql connection string, used when <see cref="Store"/> is Postgres. Never logged.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Operator-edited ad configuration (JSON), re-read when it changes.</summary>
    public string AdConfigFile { get; set; } = "adconfig.json";

    /// <summary>How often, at most, the ad configuration file is checked for changes.</summary>
    public double AdConfigCheckSeconds { get; set; } = 2;

    /// <summary>Upper bound on the records of one ranking reply.</summary>
    public int MaxRecords { get; set; } = 1000;

    /// <summary>Top places of each board sent in every reply.</summary>
    public int TopRecords { get; set; } = 10;

    /// <summary>Places just above and just below the asker's own best sent for each board.</summary>
    public int AroundRecords { get; set; } = 9;

    /// <summary>
    /// Longest wait for one database command; a store that takes longer is answered with 503 and Retry-After.
    /// </summary>
    public double StoreTimeoutSeconds { get; set; } = 5;

    /// <summary>The last guard around a store call that ignores its own time-out (a frozen connection).</summary>
    internal TimeSpan StoreGuard => TimeSpan.FromSeconds(StoreTimeoutSeconds + 1);

    /// <summary>How long a computed ranking is served before it is computed again; 0 computes every time.</summary>
    public double RankingCacheSeconds { get; set; } = 1;

    /// <summary>Cap on a request body; the forms of this protocol are a few hundred bytes.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>
    /// A save sent without a run's proof (an older client) is ranked at once when true; by default it is kept
    /// but not ranked. A save with a proof is ranked only once its replay gives exactly its score and star.
    /// </summary>
    public bool AcceptUnproven { get; set; }

    /// <summary>Proofs replayed at once in this process (each on its own copy of the game); 0: none, the saves wait.</summary>
    public int VerifyWorkers { get; set; } = 2;

    /// <summary>Longest proof a save may carry (characters); the save's body may be this much over <see cref="MaxBodyBytes"/>.</summary>
    public int MaxProofChars { get; set; } = 32_768;

    /// <summary>Saves allowed per device identifier per minute; 0 turns the limit off.</summary>
    public int SavesPerDevicePerMinute { get; set; } = 6;

    /// <summary>Saves allowed per client address per minute (many phones share one address); 0 turns it off.</summary>
    public int SavesPerAddressPerMinute { get; set; } = 120;

    /// <summary>Ranking downloads allowed per client address per minute; 0 turns the limit off.</summary>
    public int GetsPerAddressPerMinute { get; set; } = 300;

    /// <summary>SQLite waits for the disk on every commit (safe against power loss); false trusts the OS cache.</summary>
    public bool SqliteFullSync { get; set; } = true;

    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For is believed, so the per-address limits see the
    /// player's address rather than the proxy's. Empty: the connection's own address counts.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>
    /// Where /metrics is served (Prometheus text format), e.g. http://127.0.0.1:9464: a listening address of
    /// its own, so the metrics never answer on the players' port. Empty: no metrics.
    /// </summary>
    public string MetricsUrl { get; set; } = "";

    /// <summary>The port of <see cref="MetricsUrl"/>, or null when metrics are off.</summary>
    internal int? MetricsPort => Uri.TryCreate(MetricsUrl, UriKind.Absolute, out var url) && url.Port > 0 ? url.Port : null;

    /// <summary>Connections held open at once, all addresses together; new ones past it are closed at once.</summary>
    public int MaxConnections { get; set; } = 4096;

    /// <summary>Connections one address may hold open at once (trusted proxies excepted); 0 turns the cap off.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>Loopback port of the embedded server; 0 takes a free one.</summary>
    public int EmbeddedPort { get; set; }

    /// <summary>
    /// A store whose device ids were hashed with another device key takes this server's key instead of refusing
    /// to start (the game's own copy, whose key file was damaged); standalone an operator restores the key.
    /// </summary>
    internal bool ReplaceOtherDeviceKey { get; set; }

    /// <summary>Services of the caller's own, registered before the server's (tests give their own run verifier).</summary>
    internal Action<IServiceCollection>? Services { get; set; }

    /// <summary>Replaces the configured store (tests that need a failing one).</summary>
    internal Func<IScoreStore>? StoreFactory { get; set; }

    /// <summary>Receipt times and ranking windows come from this clock (tests set their own).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Turns every request limit off (benchmarks and load tests).</summary>
    public void DisableRateLimits()
    {
        SavesPerDevicePerMinute = 0;
        SavesPerAddressPerMinute = 0;
        GetsPerAddressPerMinute = 0;
    }

    /// <summary>
    /// The "ScoreServer" section of the host's configuration. A value that does not convert (a word where a
    /// number goes, an unknown store) is refused naming the setting and the kind it needs, never its value:
    /// it may be a secret put in the wrong variable.
    /// </summary>
    public static ServerSettings FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection(SectionName);
        try
        {
            return section.Get<ServerSettings>() ?? new ServerSettings();
        }
        catch (InvalidOperationException)
        {
            // The binder's own message quotes the value; find the setting by binding each one alone.
            foreach (var child in section.GetChildren())
            {
                var alone = new ConfigurationBuilder().AddInMemoryCollection(child.AsEnumerable()).Build();
                try { alone.GetSection(SectionName).Get<ServerSettings>(); }
                catch (InvalidOperationException)
                {
                    throw new InvalidOperationException($"{SectionName} setting {child.Key} must be {KindOf(child.Key)}");
                }
            }
            throw new InvalidOperationException($"{SectionName} settings cannot be read");
        }
    }

    private static string KindOf(string name)
    {
        var type = typeof(ServerSettings).GetProperty(name,
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase)?.PropertyType;
        if (type is null) return "of another kind";
        if (type.IsEnum) return string.Join(" or ", Enum.GetNames(type));
        if (type == typeof(int)) return "a whole number";
        if (type == typeof(double)) return "a number";
        if (type == typeof(bool)) return "true or false";
        return type == typeof(List<string>) ? "a list of IP addresses" : "of another kind";
    }

    internal string ResolvePath(string contentRoot, string path) =>
        Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(contentRoot, path));

    /// <summary>Refuses settings the server cannot run with; the message names the setting.</summary>
    internal void Validate()
    {
        static void Require(bool ok, string message)
        {
            if (!ok) throw new InvalidOperationException($"{SectionName} setting {message}");
        }

        Require(!string.IsNullOrWhiteSpace(DataFolder), "DataFolder is empty");
        Require(VerifyWorkers is >= 0 and <= 64, "VerifyWorkers must be from 0 to 64");
        Require(MaxProofChars is >= 0 and <= 1 << 20, "MaxProofChars must be from 0 to 1048576");
        Require(Store != StoreKind.Sqlite || !string.IsNullOrWhiteSpace(SqliteFile), "SqliteFile is empty");
        Require(Store != StoreKind.Postgres || !string.IsNullOrWhiteSpace(PostgresConnectionString),
            "PostgresConnectionString is required when Store is Postgres");
        Require(MaxRecords is >= 10 and <= 100_000, "MaxRecords must be from 10 to 100000");
        Require(MaxBodyBytes is >= 512 and <= 1 << 20, "MaxBodyBytes must be from 512 to 1048576");
        Require(TopRecords is >= 1 and <= 1000, "TopRecords must be from 1 to 1000");
        Require(AroundRecords is >= 0 and <= 100, "AroundRecords must be from 0 to 100");
        Require(StoreTimeoutSeconds is >= 0.5 and <= 120, "StoreTimeoutSeconds must be from 0.5 to 120");
        Require(RankingCacheSeconds is >= 0 and <= 600, "RankingCacheSeconds must be from 0 to 600");
        Require(AdConfigCheckSeconds is >= 0 and <= 3600, "AdConfigCheckSeconds must be from 0 to 3600");
        Require(MaxConnections is >= 16 and <= 1_000_000, "MaxConnections must be from 16 to 1000000");
        Require(MaxConnectionsPerAddress >= 0, "MaxConnectionsPerAddress must not be negative");
        Require(SavesPerDevicePerMinute >= 0, "SavesPerDevicePerMinute must not be negative");
        Require(SavesPerAddressPerMinute >= 0, "SavesPerAddressPerMinute must not be negative");
        Require(TrustedProxies.TrueForAll(p => System.Net.IPAddress.TryParse(p, out _)),
            "TrustedProxies must hold IP addresses");
        Require(GetsPerAddressPerMinute >= 0, "GetsPerAddressPerMinute must not be negative");
        Require(MetricsUrl.Length == 0 || (Uri.TryCreate(MetricsUrl, UriKind.Absolute, out var metrics) && metrics.Scheme == "http" &&
                                           metrics.AbsolutePath == "/" && MetricsUrl.Contains($":{metrics.Port}", StringComparison.Ordinal) && metrics.Port > 0),
            "MetricsUrl must be an http address with a port, such as http://127.0.0.1:9464");
    }
}
