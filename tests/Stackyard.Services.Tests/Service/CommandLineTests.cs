/*
 * Checks how ServicesCommandLine reads the store arguments: Read returns settings naming the
 * store, or a refusal text saying what is wrong.
 */
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--data /tmp/here.db", "/tmp/here.db", null)]
    [InlineData("--store postgres://game@127.0.0.1:5432/stackyard", "postgres://game@127.0.0.1:5432/stackyard", null)]
    [InlineData("--store postgres://game@127.0.0.1/db --data /tmp/here.db", null, "give one")]
    [InlineData("--store sqlite:/tmp/here.db", null, "must be postgres://")]
    public void The_store_is_the_SQLite_file_or_the_PostgreSQL_database_named_and_never_both(string arguments, string? store, string? problem)
    {
        var commandLine = new ServicesCommandLine();
        // Every row carries the same operator token, so only the store arguments decide the
        // outcome.
        var parsed = commandLine.CreateCommand().Parse($"--operator-token {TestService.OperatorToken} {arguments}");

        var settings = commandLine.Read(parsed, out var refusal);

        // Refused rows expect null, which the ?. gives when Read returns no settings.
        Assert.Equal(store, settings?.Store);
        if (problem is not null)
        {
            Assert.Contains(problem, refusal, StringComparison.Ordinal);
        }
    }
}
