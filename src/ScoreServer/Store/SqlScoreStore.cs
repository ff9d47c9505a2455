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
    /// the log it reports (its second column, in pages) has grown past <see cref="LogPagesBeforeRestart"/>.</param>
    public sealed record Dialect(string Kind, string? OpenSql, string? MigrationLockSql, string? WriterSetupSql, bool SingleWriter, string? CheckpointSql = null);

    /// <summary>
    /// WAL lets the table be read while a submission is written; NORMAL syncs the disk at checkpoints,
    /// not at every commit. SQLite would checkpoint, copying pages and syncing, inside the commit of
    /// whichever submission fills a thousand pages of log, and every submission behind it would wait.
    /// Here checkpoints run beside the writes instead. The log starts over (cut back to 4 MiB) at the
    /// first write after a checkpoint that caught up with it, which any pause between submissions
    /// gives; only under writes so steady that it grows past its bound is one checkpoint taken between
    /// two writes, holding the next one back for a few milliseconds.
    /// </summary>
    public static readonly Dialect SqliteDialect = new("SQLite", "PRAGMA journal_mode=WAL", null,
        "PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=4194304", SingleWriter: true,
        CheckpointSql: "PRAGMA wal_checkpoint(PASSIVE)");

    /// <summary>An advisory lock held until the migration commits; its number is this service's own.</summary>
    public static readonly Dialect PostgresDialect = new("PostgreSQL", null, "SELECT pg_advisory_xact_lock(260026)", null, SingleWriter: false);

    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// The log's bound, in pages of 4 KiB: 16 MiB. The checkpoint taken between two writes at the bound copies only
    /// what came since the last one beside the writes, so its cost is mostly the disk's sync, the same whatever the
    /// bound; the bound sets how often it comes. At 4 MiB it came at nearly every checkpoint at the service's goal
    /// of 1,000 submissions a second; at 64 MiB the log grew so far under full load that the pause reached
    /// 50-80 ms. At 16 MiB it comes every few seconds at the goal and stays near 25 ms at full load.
    /// </summary>
    internal const long LogPagesBeforeRestart = 4_096;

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
        if (dialect.CheckpointSql is { } sql && background.IsCompleted) background = CheckpointNowAndThen(sql);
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

    private async Task CheckpointNowAndThen(string sql)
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

                    if (logPages < LogPagesBeforeRestart) continue;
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
