/*
 * Checks that the assembly holding RemoteServices references no assembly whose name begins with a
 * forbidden prefix; the match is ordinal, so "stackyard-services" and "Stackyard." differ by case
 * as well.
 */
using Stackyard.Sdk.Firebase;

namespace Stackyard.Sdk.Tests.Firebase;

public sealed class LayerTests
{
    [Theory]
    [InlineData("Stackyard.Game")]
    [InlineData("Stackyard.Desktop")]
    [InlineData("stackyard-services")]
    [InlineData("Microsoft.AspNetCore")]
    public void The_services_client_knows_neither_the_game_nor_the_service_program(string forbidden)
    {
        var references = typeof(RemoteServices).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");

        Assert.DoesNotContain(references, name => name.StartsWith(forbidden, StringComparison.Ordinal));
    }
}
