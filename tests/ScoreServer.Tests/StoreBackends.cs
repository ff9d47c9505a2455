using System.Diagnostics;
using Npgsql;

namespace TarnuChess.ScoreServer.Tests;

/// <summary>Where a test keeps its tables: a new empty store each time, and the settings that point a service at it.</summary>
public interface IStoreBackend
{
    /// <summary>Why this kind of store cannot be had on this machine; null when it can.</summary>
    string? Unavailable { get; }

    Task<Dictionary<string, string?>> NewStoreAsync();

    Task DropAsync(Dictionary<string, string?> settings);
}

/// <summary>SQLite in a folder of its own under the system's temp folder, which the service makes on first start.</summary>
public sealed class SqliteBackend : IStoreBackend
{
    public string? Unavailable => null;

    public Task<Dictionary<string, string?>> NewStoreAsync() => Task.FromResult(new Dictionary<string, string?>
    {
        [ScoreOptions.DataDirSwitch] = Path.Combine(Path.GetTempPath(), "veldra-scores-test-" + Guid.NewGuid().ToString("N"), "data"),
    });

    public Task DropAsync(Dictionary<string, string?> settings)
    {
        var folder = Path.GetDirectoryName(settings[ScoreOptions.DataDirSwitch]!)!;
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        return Task.CompletedTask;
    }
}

/// <summary>
/// A PostgreSQL server for the run: the one named by VELDRA_SCORES_TEST_POSTGRES, or else a throwaway
/// cluster that with-postgres.sh starts for these tests and stops after them. Each test gets a database
/// of its own. When neither can be had, the tests say why and are skipped.
/// </summary>
public sealed class PostgresServer : IStoreBackend, IAsyncLifetime
{
    public const string Variable = "VELDRA_SCORES_TEST_POSTGRES";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);

    private readonly SemaphoreSlim creating = new(1, 1);
    private string? admin;
    private string? clusterFolder;

    public string? Unavailable { get; private set; }

    public async Task InitializeAsync()
    {
        admin = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(admin))
        {
            admin = null;
            if (OperatingSystem.IsWindows())
            {
                Unavailable = $"no PostgreSQL server: set {Variable} to a connection string of one";
                return;
            }

            clusterFolder = Path.Combine(Path.GetTempPath(), "veldra-postgres-" + Guid.NewGuid().ToString("N"));
            var (status, output, errors) = await Script("start", clusterFolder);
            if (status != 0)
            {
                Unavailable = $"no PostgreSQL server: {Variable} is not set and with-postgres.sh could not start one ({errors.Trim()})";
                clusterFolder = null;
                return;
            }

            admin = output.Trim();
        }

        try
        {
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException)
        {
            Unavailable = "no PostgreSQL server: " + e.Message;
        }
    }

    public async Task DisposeAsync()
    {
        if (clusterFolder is not null) await Script("stop", clusterFolder);
    }

    public async Task<Dictionary<string, string?>> NewStoreAsync()
    {
        string database = "veldra_test_" + Guid.NewGuid().ToString("N");
        await creating.WaitAsync();
        try
        {
            await Execute("CREATE DATABASE " + database);
        }
        finally
        {
            creating.Release();
        }

        var connection = new NpgsqlConnectionStringBuilder(admin) { Database = database };
        return new Dictionary<string, string?> { [ScoreOptions.PostgresVariable] = connection.ConnectionString };
    }

    public async Task DropAsync(Dictionary<string, string?> settings)
    {
        var database = new NpgsqlConnectionStringBuilder(settings[ScoreOptions.PostgresVariable]).Database;
        NpgsqlConnection.ClearAllPools();
        await Execute($"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
    }

    private async Task Execute(string sql)
    {
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<(int Status, string Output, string Errors)> Script(string verb, string folder)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "with-postgres.sh"));
        psi.ArgumentList.Add(verb);
        psi.ArgumentList.Add(folder);
        try
        {
            using var process = Process.Start(psi)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(StartLimit);
            await process.WaitForExitAsync(limit.Token);
            return (process.ExitCode, await output, await errors);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or OperationCanceledException)
        {
            return (-1, string.Empty, e.Message);
        }
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL";
}
