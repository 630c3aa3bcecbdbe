using Npgsql;
using Stackyard.Services.Storage;

namespace Stackyard.Services.Tests.Service;

public sealed class StoreAddressTests
{
    [Theory]
    [InlineData("postgres://game:p%40ss%3Aword@db.example:6543/stackyard?sslmode=require", "db.example", 6543, "stackyard", "game", "p@ss:word")]
    [InlineData("postgresql://game@127.0.0.1/stackyard", "127.0.0.1", 5432, "stackyard", "game", null)]
    public void A_postgres_address_becomes_its_connection_and_a_description_without_the_password(
        string address, string host, int port, string database, string user, string? password)
    {
        var parsed = PostgresAddress.Parse(address, out var problem);

        Assert.True(parsed is not null, problem);
        var connection = new NpgsqlConnectionStringBuilder(parsed.ConnectionString);
        Assert.Equal((host, port, database, user, password), (connection.Host, connection.Port, connection.Database, connection.Username, connection.Password));
        Assert.Equal($"postgres://{user}@{host}:{port}/{database}", parsed.Description);
    }

    [Theory]
    [InlineData("mysql://game@host/db", "must be postgres://")]
    [InlineData("postgres:///db", "must be postgres://")]
    [InlineData("postgres://game@host/db?colour=blue", "\"colour\"")]
    public void Anything_else_is_refused_with_the_reason(string address, string reason)
    {
        Assert.Null(PostgresAddress.Parse(address, out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }
}
