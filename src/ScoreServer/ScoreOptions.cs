using System.Globalization;
using System.Net;

namespace TarnuChess.ScoreServer;

/// <summary>
/// The service's settings: the "Scores" section of appsettings.json (or any other configuration
/// source), with the shared keys and the PostgreSQL connection string also taken from
/// VELDRA_SCORES_KEYS and VELDRA_SCORES_POSTGRES, which win over the file, and the data folder from
/// --data-dir. Read once at start; a setting that cannot be used stops the start with its name.
/// </summary>
public sealed class ScoreOptions
{
    public const string Section = "Scores";
    public const string KeysVariable = "VELDRA_SCORES_KEYS";
    public const string PostgresVariable = "VELDRA_SCORES_POSTGRES";
    public const string DataDirSwitch = "data-dir";

    /// <summary>The longest name the game lets a player type; longer ones are cut to it.</summary>
    public const int MaxNameLength = 12;

    /// <summary>The longest player id taken; the game's are ten characters.</summary>
    public const int MaxPlayerIdLength = 64;

    public const int DefaultTopCount = 100;
    public const int DefaultMaxScore = 1_000_000;
    public const int DefaultMaxBodyBytes = 2048;
    public const int DefaultSubmissionsPerMinute = 20;
    public const double DefaultTableCacheSeconds = 2;
    public const int DefaultMaxPoolSize = Store.SqlScoreStore.DefaultMaxPoolSize;
    public const int DefaultMaxConnections = 10_000;
    public const int DefaultMaxConnectionsPerAddress = 100;

    /// <summary>Where the SQLite file lives.</summary>
    public string DataDir { get; init; } = DefaultDataDir();

    /// <summary>The shared key of each game the service keeps a table for, by game id.</summary>
    public IReadOnlyDictionary<int, string> Keys { get; init; } = new Dictionary<int, string>();

    /// <summary>A PostgreSQL connection string; empty keeps the tables in SQLite.</summary>
    public string Postgres { get; init; } = string.Empty;

    /// <summary>Rows in a table answer.</summary>
    public int TopCount { get; init; } = DefaultTopCount;

    /// <summary>The highest score taken. The game's score is a count of games won.</summary>
    public int MaxScore { get; init; } = DefaultMaxScore;

    /// <summary>The largest submission body taken; the game's form is under 200 bytes.</summary>
    public int MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    /// <summary>Submissions one address may make per minute; the game sends one per finished game.</summary>
    public int SubmissionsPerMinute { get; init; } = DefaultSubmissionsPerMinute;

    /// <summary>
    /// How long a table answer is served from memory on PostgreSQL, where other instances may change
    /// the table unseen. On SQLite this instance is the only writer, so an answer stays until a
    /// submission changes its table.
    /// </summary>
    public double TableCacheSeconds { get; init; } = DefaultTableCacheSeconds;

    /// <summary>
    /// Connections one instance holds to PostgreSQL at most. Every instance on one database holds up to this many,
    /// so instances × this must stay below the server's max_connections, with room for its own tools.
    /// </summary>
    public int MaxPoolSize { get; init; } = DefaultMaxPoolSize;

    /// <summary>Client connections open at once; the process's limit of open files lowers it at start when it must.</summary>
    public int MaxConnections { get; init; } = DefaultMaxConnections;

    /// <summary>Client connections open at once from one address; a known load balancer has no such limit.</summary>
    public int MaxConnectionsPerAddress { get; init; } = DefaultMaxConnectionsPerAddress;

    /// <summary>Addresses of the load balancers whose X-Forwarded-For is believed; without any, the peer's address counts.</summary>
    public IReadOnlyList<IPAddress> KnownProxies { get; init; } = [];

    public bool UsesPostgres => Postgres.Length > 0;

    public string SqlitePath => Path.Combine(DataDir, "scores.db");

    public static ScoreOptions From(IConfiguration configuration)
    {
        var section = configuration.GetSection(Section);
        string keys = FirstSet(configuration[KeysVariable], section["Keys"]);
        string postgres = FirstSet(configuration[PostgresVariable], section["Postgres"]);
        string dataDir = FirstSet(configuration[DataDirSwitch], section["DataDir"]);
        return new ScoreOptions
        {
            DataDir = dataDir.Length > 0 ? Path.GetFullPath(dataDir) : DefaultDataDir(),
            Keys = ParseKeys(keys),
            Postgres = postgres,
            TopCount = Whole(section, nameof(TopCount), DefaultTopCount, 1, 10_000),
            MaxScore = Whole(section, nameof(MaxScore), DefaultMaxScore, 1, int.MaxValue),
            MaxBodyBytes = Whole(section, nameof(MaxBodyBytes), DefaultMaxBodyBytes, 256, 1 << 20),
            SubmissionsPerMinute = Whole(section, nameof(SubmissionsPerMinute), DefaultSubmissionsPerMinute, 1, 1_000_000),
            TableCacheSeconds = Seconds(section, nameof(TableCacheSeconds), DefaultTableCacheSeconds),
            MaxPoolSize = Whole(section, nameof(MaxPoolSize), DefaultMaxPoolSize, 1, 10_000),
            MaxConnections = Whole(section, nameof(MaxConnections), DefaultMaxConnections, 1, 1_000_000),
            MaxConnectionsPerAddress = Whole(section, nameof(MaxConnectionsPerAddress), DefaultMaxConnectionsPerAddress, 1, 1_000_000),
            KnownProxies = ParseAddresses(section["KnownProxies"] ?? string.Empty),
        };
    }

    /// <summary>"26:KEY,27:OTHER" into ids and keys. The keys themselves never reach an error message.</summary>
    public static IReadOnlyDictionary<int, string> ParseKeys(string text)
    {
        var keys = new Dictionary<int, string>();
        foreach (string entry in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = entry.IndexOf(':');
            if (colon <= 0 || !int.TryParse(entry.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id <= 0)
                throw new InvalidOperationException($"{KeysVariable}: each entry is GAME_ID:KEY with a positive whole game id (entry {keys.Count + 1} is not)");
            string key = entry[(colon + 1)..].Trim();
            if (key.Length == 0) throw new InvalidOperationException($"{KeysVariable}: game {id} has an empty key");
            if (!keys.TryAdd(id, key)) throw new InvalidOperationException($"{KeysVariable}: game {id} is given twice");
        }

        return keys;
    }

    private static IReadOnlyList<IPAddress> ParseAddresses(string text)
    {
        var list = new List<IPAddress>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!IPAddress.TryParse(part, out var address)) throw new InvalidOperationException($"{Section}:KnownProxies: \"{part}\" is not an IP address");
            list.Add(address);
        }

        return list;
    }

    private static int Whole(IConfigurationSection section, string name, int fallback, int min, int max)
    {
        string? text = section[name];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw new InvalidOperationException($"{Section}:{name} must be a whole number from {min} to {max}");
        return value;
    }

    private static double Seconds(IConfigurationSection section, string name, double fallback)
    {
        string? text = section[name];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || value < 0 || value > 3600)
            throw new InvalidOperationException($"{Section}:{name} must be a number of seconds from 0 to 3600");
        return value;
    }

    private static string FirstSet(params string?[] values)
    {
        foreach (string? v in values)
        {
            if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        }

        return string.Empty;
    }

    private static string DefaultDataDir()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (root.Length == 0) root = AppContext.BaseDirectory;
        return Path.Combine(root, "veldra-scores");
    }
}
