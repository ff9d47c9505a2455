using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace TarnuChess.ScoreServer.Store;

/// <summary>
/// The tables in SQL, over any ADO.NET data source. Both databases run the same schema and the same
/// parameterised statements; what differs is small and named in <see cref="Dialect"/>: how a
/// migration keeps other instances out, and that SQLite, a file with one writer at a time, takes its
/// writes through one connection in turn instead of letting requests wait on the file's lock.
/// </summary>
public sealed class SqlScoreStore : IScoreStore
{
    /// <summary>What a database needs beyond the shared statements.</summary>
    /// <param name="OpenSql">Run once when the store is first migrated.</param>
    /// <param name="MigrationLockSql">Run first inside the migration's transaction, so that two instances never migrate together.</param>
    /// <param name="WriterSetupSql">Run on the writer connection of a single-writer database when it opens.</param>
    /// <param name="CheckpointSql">Run now and then by a single-writer database beside its writes, and between two writes once
    /// the log it reports (its second column, in pages) has grown past <see cref="LogPagesBound"/>.</param>
    /// <param name="CutLogSql">Run between two writes, once they have paused, to cut back a log's file that has grown large.</param>
    public sealed record Dialect(string Kind, string? OpenSql, string? MigrationLockSql, string? WriterSetupSql, bool SingleWriter,
        string? CheckpointSql = null, string? CutLogSql = null);

    /// <summary>
    /// WAL lets the table be read while a submission is written; NORMAL syncs the disk at checkpoints, not at
    /// every commit, so an acknowledged submission survives the service's crash, and a power cut may lose the
    /// last ones but never the file. SQLite would checkpoint, copying pages and syncing, inside the commit of
    /// whichever submission fills a thousand pages of log, and every submission behind it would wait. Here
    /// checkpoints run on a connection of their own beside the writes, which never wait for them; the log
    /// starts over at the first write after one that caught up with it, which any pause between submissions
    /// gives. It cannot start over while writes follow each other without a pause, since each lands after what
    /// the last checkpoint copied; so once the log passes its bound, one checkpoint is taken between two writes,
    /// and the submissions that arrive during its syncs wait for it. Starting over keeps the log's file at the
    /// size it reached (SQLite cuts it only past twice the bound): cutting a large file back inside the write
    /// that starts the log over cost that write tens of milliseconds. It is cut back once the writes pause.
    /// </summary>
    public static readonly Dialect SqliteDialect = new("SQLite", "PRAGMA journal_mode=WAL", null,
        $"PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={2 * LogPagesBound * PageBytes}", SingleWriter: true,
        CheckpointSql: "PRAGMA wal_checkpoint(PASSIVE)", CutLogSql: "PRAGMA wal_checkpoint(TRUNCATE)");

    /// <summary>An advisory lock held until the migration commits; its number is this service's own.</summary>
    public static readonly Dialect PostgresDialect = new("PostgreSQL", null, "SELECT pg_advisory_xact_lock(260026)", null, SingleWriter: false);

    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// The log's bound, in pages: 128 MiB. The checkpoint between two writes at the bound copies only what came
    /// since the last one beside the writes, so its cost is its two syncs whatever the bound; the bound sets how
    /// often it comes. At the service's goal of 1,000 submissions a second the log grows by some 14 MiB a second:
    /// at 16 MiB the pause came more than once a second and set the submissions' 99th percentile; at 128 MiB it
    /// comes every nine seconds or so of writes without a pause.
    /// </summary>
    internal const long LogPagesBound = 32_768;

    private const long PageBytes = 4096;

    /// <summary>A log's file larger than this is cut back once the writes have paused for <see cref="PauseBeforeCutMs"/>.</summary>
    internal const long LogFileKeptBytes = 4 << 20;

    /// <summary>A pause between submissions long enough to cut the log's file back in; a steady stream of them has none.</summary>
    private const long PauseBeforeCutMs = 50;

    /// <summary>Connections one instance keeps to PostgreSQL at most, unless the settings say otherwise.</summary>
    public const int DefaultMaxPoolSize = 20;

    // The schema, one step per version; a step is never changed once released, only followed by new ones.
    internal static readonly string[] Migrations =
    [
        """
        CREATE TABLE scores (
            game_id INTEGER NOT NULL,
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            reached_at BIGINT NOT NULL,
            PRIMARY KEY (game_id, player_id)
        )
        """,
        "CREATE INDEX scores_by_rank ON scores (game_id, score DESC, reached_at, player_id)",
    ];

    // A higher score takes the row and its time; an equal one only renames; a lower one is left out by the WHERE.
    internal const string UpsertSql = """
        INSERT INTO scores (game_id, player_id, name, score, reached_at)
        VALUES (@game, @player, @name, @score, @at)
        ON CONFLICT (game_id, player_id) DO UPDATE SET
            name = excluded.name,
            reached_at = CASE WHEN excluded.score > scores.score THEN excluded.reached_at ELSE scores.reached_at END,
            score = excluded.score
        WHERE excluded.score >= scores.score
        """;

    internal const string TopSql = """
        SELECT player_id, name, score FROM scores
        WHERE game_id = @game
        ORDER BY score DESC, reached_at, player_id
        LIMIT @count
        """;

    private const string PingSql = "SELECT 1";

    private readonly DbDataSource source;
    private readonly Dialect dialect;
    private readonly Action? onDispose;
    private readonly string? file;
    private readonly FileIdentity? fileAtStart;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly CancellationTokenSource stopping = new();
    private DbConnection? writer;
    private DbCommand? writerUpsert;
    private Task background = Task.CompletedTask;
    private long lastWriteAt;

    /// <param name="file">The database's own file, when it is one: every write is checked to have reached that file.</param>
    public SqlScoreStore(DbDataSource source, Dialect dialect, Action? onDispose = null, string? file = null)
    {
        this.source = source;
        this.dialect = dialect;
        this.onDispose = onDispose;
        this.file = file;
        if (file is not null) fileAtStart = FileIdentity.Of(file) ?? throw new FileNotFoundException("the database file was not made", file);
    }

    public string Kind => dialect.Kind;

    /// <summary>
    /// A store in the SQLite file at <paramref name="path"/>, made with its folder on first use. The folder is held
    /// for this store alone (<see cref="DataFolderLock"/>). Only that first open may make the file: a file removed
    /// later is reported as missing instead of being made again, empty, under the service's feet.
    /// </summary>
    public static SqlScoreStore Sqlite(string path)
    {
        path = Path.GetFullPath(path);
        var folder = DataFolderLock.Take(Path.GetDirectoryName(path)!);
        try
        {
            var connection = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Cache = SqliteCacheMode.Private,
                Pooling = false,
            };
            using (var making = new SqliteConnection(connection.ToString())) making.Open();
            connection.Mode = SqliteOpenMode.ReadWrite;
            connection.Pooling = true;
            // Pooled connections keep the file open; clearing them on the way out lets SQLite fold the WAL back into the file.
            return new SqlScoreStore(SqliteFactory.Instance.CreateDataSource(connection.ToString()), SqliteDialect, () =>
            {
                SqliteConnection.ClearAllPools();
                folder.Dispose();
            }, path);
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    /// <param name="maxPoolSize">Connections this instance may hold at once; it overrides the connection string's own.</param>
    public static SqlScoreStore Postgres(string connectionString, int maxPoolSize = DefaultMaxPoolSize) =>
        new(NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = maxPoolSize }.ConnectionString), PostgresDialect);

    public async Task<(int From, int To)> MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        if (dialect.OpenSql is { } open) await ExecuteAsync(connection, null, open, cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        if (dialect.MigrationLockSql is { } lockSql) await ExecuteAsync(connection, transaction, lockSql, cancel);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);

        await using var read = Command(connection, transaction, "SELECT MAX(version) FROM schema_version");
        object? found = await read.ExecuteScalarAsync(cancel);
        int from = found is null or DBNull ? 0 : Convert.ToInt32(found, System.Globalization.CultureInfo.InvariantCulture);
        if (from > Migrations.Length)
            throw new InvalidOperationException($"the database's schema is version {from}, newer than this service's {Migrations.Length}; start a newer service");

        for (int step = from; step < Migrations.Length; step++) await ExecuteAsync(connection, transaction, Migrations[step], cancel);
        if (from < Migrations.Length)
        {
            await ExecuteAsync(connection, transaction, "DELETE FROM schema_version", cancel);
            await using var write = Command(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version)");
            Add(write, "version", Migrations.Length);
            await write.ExecuteNonQueryAsync(cancel);
        }

        await transaction.CommitAsync(cancel);
        if (dialect.CheckpointSql is { } sql && background.IsCompleted) background = CheckpointNowAndThen(sql, dialect.CutLogSql);
        return (from, Migrations.Length);
    }

    public async Task<bool> SubmitAsync(Submission submission, CancellationToken cancel)
    {
        if (!dialect.SingleWriter)
        {
            await using var connection = await source.OpenConnectionAsync(cancel);
            await using var command = Command(connection, null, UpsertSql);
            return await Upsert(command, submission, cancel);
        }

        await writeGate.WaitAsync(cancel);
        try
        {
            await EnsureSameFileAsync();
            var command = await WriterUpsertAsync(cancel);
            command.Transaction = null;
            bool changed = await Upsert(command, submission, cancel);
            // Removed while the row was written: the write went to a file nobody will read again.
            await EnsureSameFileAsync();
            return changed;
        }
        finally
        {
            Volatile.Write(ref lastWriteAt, Environment.TickCount64);
            writeGate.Release();
        }
    }

    public async Task ImportAsync(IEnumerable<Submission> submissions, CancellationToken cancel)
    {
        if (!dialect.SingleWriter)
        {
            await using var connection = await source.OpenConnectionAsync(cancel);
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            await using var command = Command(connection, transaction, UpsertSql);
            foreach (var s in submissions) await Upsert(command, s, cancel);
            await transaction.CommitAsync(cancel);
            return;
        }

        await writeGate.WaitAsync(cancel);
        try
        {
            await EnsureSameFileAsync();
            var command = await WriterUpsertAsync(cancel);
            await using var transaction = await writer!.BeginTransactionAsync(cancel);
            command.Transaction = transaction;
            foreach (var s in submissions) await Upsert(command, s, cancel);
            await transaction.CommitAsync(cancel);
            command.Transaction = null;
            await EnsureSameFileAsync();
        }
        finally
        {
            Volatile.Write(ref lastWriteAt, Environment.TickCount64);
            writeGate.Release();
        }
    }

    public async Task<IReadOnlyList<ScoreRow>> TopAsync(int gameId, int count, CancellationToken cancel)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var command = Command(connection, null, TopSql);
        Add(command, "game", gameId);
        Add(command, "count", count);
        var rows = new List<ScoreRow>(count);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel)) rows.Add(new ScoreRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(2)));
        return rows;
    }

    public async Task PingAsync(CancellationToken cancel)
    {
        if (file is not null && FileIdentity.Of(file) != fileAtStart) throw new StoreFileLostException(file);
        await using var connection = await source.OpenConnectionAsync(cancel);
        await ExecuteAsync(connection, null, PingSql, cancel);
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        await background;
        stopping.Dispose();
        await writeGate.WaitAsync();
        try
        {
            if (writerUpsert is not null) await writerUpsert.DisposeAsync();
            if (writer is not null) await writer.DisposeAsync();
            writerUpsert = null;
            writer = null;
        }
        finally
        {
            writeGate.Release();
        }

        await source.DisposeAsync();
        onDispose?.Invoke();
    }

    private async Task CheckpointNowAndThen(string sql, string? cutLogSql)
    {
        using var timer = new PeriodicTimer(CheckpointEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                try
                {
                    long logPages;
                    await using (var beside = await source.OpenConnectionAsync(stopping.Token))
                    {
                        await using var checkpoint = Command(beside, null, sql);
                        await using var result = await checkpoint.ExecuteReaderAsync(stopping.Token);
                        logPages = await result.ReadAsync(stopping.Token) ? result.GetInt64(1) : 0;
                    }

                    if (logPages >= LogPagesBound) await BetweenWritesAsync(sql);
                    else if (cutLogSql is not null && LogFileBytes() > LogFileKeptBytes
                        && Environment.TickCount64 - Volatile.Read(ref lastWriteAt) >= PauseBeforeCutMs) await BetweenWritesAsync(cutLogSql);
                }
                catch (DbException)
                {
                    // A checkpoint kept back by a long read is taken at the next tick; the log only grows a little meanwhile.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>A checkpoint with the writes held back, so that it catches up with the log.</summary>
    private async Task BetweenWritesAsync(string sql)
    {
        await writeGate.WaitAsync(stopping.Token);
        try
        {
            if (writer is not null) await ExecuteAsync(writer, null, sql, stopping.Token);
        }
        finally
        {
            writeGate.Release();
        }
    }

    private long LogFileBytes()
    {
        if (file is null) return 0;
        var log = new FileInfo(file + "-wal");
        return log.Exists ? log.Length : 0;
    }

    /// <summary>
    /// Throws unless the path still names the file the store opened at start; call inside the gate. The writer's
    /// connection to a lost file is closed, so that nothing more goes there.
    /// </summary>
    private async Task EnsureSameFileAsync()
    {
        if (file is null || FileIdentity.Of(file) == fileAtStart) return;
        if (writerUpsert is not null) await writerUpsert.DisposeAsync();
        if (writer is not null) await writer.DisposeAsync();
        writerUpsert = null;
        writer = null;
        throw new StoreFileLostException(file);
    }

    /// <summary>The single writer's connection and its prepared statement, opened on first use; call inside the gate.</summary>
    private async Task<DbCommand> WriterUpsertAsync(CancellationToken cancel)
    {
        if (writerUpsert is not null) return writerUpsert;
        writer = await source.OpenConnectionAsync(cancel);
        if (dialect.WriterSetupSql is { } setup) await ExecuteAsync(writer, null, setup, cancel);
        var command = Command(writer, null, UpsertSql);
        Add(command, "game", 0);
        Add(command, "player", string.Empty);
        Add(command, "name", string.Empty);
        Add(command, "score", 0);
        Add(command, "at", 0L);
        await command.PrepareAsync(cancel);
        writerUpsert = command;
        return command;
    }

    private static async Task<bool> Upsert(DbCommand command, Submission s, CancellationToken cancel)
    {
        if (command.Parameters.Count == 0)
        {
            Add(command, "game", s.GameId);
            Add(command, "player", s.PlayerId);
            Add(command, "name", s.Name);
            Add(command, "score", s.Score);
            Add(command, "at", s.ReachedAt);
        }
        else
        {
            command.Parameters[0].Value = s.GameId;
            command.Parameters[1].Value = s.PlayerId;
            command.Parameters[2].Value = s.Name;
            command.Parameters[3].Value = s.Score;
            command.Parameters[4].Value = s.ReachedAt;
        }

        return await command.ExecuteNonQueryAsync(cancel) > 0;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    private static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel);
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        command.Parameters.Add(p);
    }
}

/// <summary>The database file was removed or replaced while the service ran; nothing written since is kept.</summary>
public sealed class StoreFileLostException(string file) : DbException($"the database file {file} was removed or replaced while the service ran; restart the service to open it afresh");
