using Npgsql;

namespace Stackyard.Services.Storage;

/// <summary>
/// A PostgreSQL database named as postgres://USER:PASSWORD@HOST:PORT/DATABASE?sslmode=require. The password may
/// instead come from PGPASSWORD or a ~/.pgpass file, as for every PostgreSQL client. Its description never holds
/// the password.
/// </summary>
internal sealed record PostgresAddress(string ConnectionString, string Description)
{
    public static bool IsPostgres(string address) =>
        address.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) ||
        address.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The address, or null with the reason when it is not one.</summary>
    public static PostgresAddress? Parse(string address, out string problem)
    {
        if (!IsPostgres(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
        {
            problem = "the store must be postgres://USER:PASSWORD@HOST:PORT/DATABASE";
            return null;
        }
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort ? 5432 : uri.Port,
            ApplicationName = "stackyard-services",
            // One pool per instance; the writer, the listener and the operator's calls share it.
            MaxPoolSize = 50,
            // The listening connection is idle for long stretches: a keep-alive finds a dead one.
            KeepAlive = 15,
        };
        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0)
        {
            builder.Database = database;
        }
        var user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(user[0]);
        }
        if (user.Length == 2)
        {
            builder.Password = Uri.UnescapeDataString(user[1]);
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = pair.Split('=', 2) is [var k, var v] ? (Uri.UnescapeDataString(k), Uri.UnescapeDataString(v)) : (pair, "");
            try
            {
                builder[key == "sslmode" ? "SSL Mode" : key] = value;
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                problem = $"the store's parameter \"{key}\" is not one PostgreSQL connections take: {e.Message}";
                return null;
            }
        }
        problem = "";
        var who = builder.Username is { } name ? $"{name}@" : "";
        return new PostgresAddress(builder.ConnectionString, $"postgres://{who}{builder.Host}:{builder.Port}/{builder.Database}");
    }
}
