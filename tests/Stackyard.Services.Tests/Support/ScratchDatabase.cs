using Npgsql;

namespace Stackyard.Services.Tests.Support;

/// <summary>
/// A new, empty database for one test on the throwaway PostgreSQL cluster ./test starts (tests/scratch-postgres),
/// whose address is in STACKYARD_TEST_POSTGRES; dropped when the test ends.
/// </summary>
internal sealed class ScratchDatabase : IAsyncDisposable
{
    public const string Variable = "STACKYARD_TEST_POSTGRES";

    private readonly string _cluster;
    private readonly string _name;

    private ScratchDatabase(string cluster, string name)
    {
        _cluster = cluster;
        _name = name;
        var address = new UriBuilder(cluster) { Path = "/" + name };
        Address = address.Uri.ToString();
    }

    /// <summary>The database as --store takes it.</summary>
    public string Address { get; }

    public static async Task<ScratchDatabase> CreateAsync()
    {
        var cluster = Environment.GetEnvironmentVariable(Variable);
        Skip.If(string.IsNullOrEmpty(cluster),
            $"No PostgreSQL cluster: {Variable} is not set. ./test starts one; by hand: export {Variable}=$(tests/scratch-postgres start /tmp/pg --fast)");
        var name = "t_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(cluster!, $"CREATE DATABASE {name};");
        return new ScratchDatabase(cluster!, name);
    }

    /// <summary>Runs a statement in this database and gives its first value.</summary>
    public async Task<object?> ScalarAsync(string sql)
    {
        await using var source = NpgsqlDataSource.Create(ConnectionString(Address));
        await using var command = source.CreateCommand(sql);
        return await command.ExecuteScalarAsync();
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync(_cluster, $"DROP DATABASE IF EXISTS {_name} WITH (FORCE);");
    }

    private static async Task ExecuteAsync(string address, string sql)
    {
        await using var source = NpgsqlDataSource.Create(ConnectionString(address));
        await using var command = source.CreateCommand(sql);
        await command.ExecuteNonQueryAsync();
    }

    private static string ConnectionString(string address) =>
        Stackyard.Services.Storage.PostgresAddress.Parse(address, out var problem)?.ConnectionString
            ?? throw new InvalidOperationException($"{Variable}: {problem}");
}
