using Stackyard.Sdk.Firebase;

namespace Stackyard.Sdk.Tests.Firebase;

public sealed class DependencyCheckTests : IAsyncLifetime
{
    private readonly ServicesFixture _fixture = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => _fixture.DisposeAsync().AsTask();

    [Fact]
    public async Task The_services_are_available_with_a_usable_data_folder()
    {
        Assert.Equal(DependencyStatus.Available, await _fixture.Start().CheckDependenciesAsync());
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_leaves_the_services_unavailable()
    {
        var blocker = _fixture.PathOf("a-file");
        File.WriteAllText(blocker, "not a folder");

        var services = _fixture.Start(o => o with { DataFolder = Path.Combine(blocker, "data") });

        Assert.Equal(DependencyStatus.UnavailableMissing, await services.CheckDependenciesAsync());
    }

    [Fact]
    public async Task A_test_can_make_the_check_fail_without_touching_the_data_folder()
    {
        var services = _fixture.Start(o => o with { ForcedDependencyStatus = DependencyStatus.UnavailableMissing, DataFolder = "/proc/none" });

        Assert.Equal(DependencyStatus.UnavailableMissing, await services.CheckDependenciesAsync());
        Assert.Empty(_fixture.Lines.Lines);
    }

    [Theory]
    [InlineData("ftp://example.com/")]
    [InlineData("not an address")]
    [InlineData("http://user:secret@127.0.0.1:1/")]
    public async Task An_address_that_is_not_http_is_one_warning_and_the_embedded_services(string address)
    {
        File.WriteAllText(_fixture.PathOf(RemoteConfigFile.FileName), "{\"IsAdsOn\": false}");
        var services = _fixture.Start(o => o with { ServicesAddress = address });

        Assert.Equal(DependencyStatus.Available, await services.CheckDependenciesAsync());
        var info = await services.RemoteConfig.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Success, info.LastFetchStatus);
        var warning = Assert.Single(_fixture.Warnings);
        Assert.DoesNotContain("secret", warning, StringComparison.Ordinal);
    }
}
