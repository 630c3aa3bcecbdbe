using Stackyard.Sdk.Firebase;

namespace Stackyard.Sdk.Tests.Firebase;

public sealed class EmbeddedMessagingTests : IAsyncLifetime
{
    private readonly ServicesFixture _fixture = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => _fixture.DisposeAsync().AsTask();

    [Fact]
    public async Task The_token_is_made_once_kept_and_raised_on_a_worker_thread()
    {
        var first = await ReceiveTokenAsync(_fixture.Start());
        var second = await ReceiveTokenAsync(_fixture.Start());

        Assert.True(first.OnPool);
        Assert.Equal(first.Token, second.Token);
        Assert.True(PushTokenStore.IsWellFormed(first.Token));
        Assert.Equal(first.Token, File.ReadAllText(_fixture.PathOf(PushTokenStore.FileName)));
        Assert.DoesNotContain(_fixture.Lines.Lines, l => l.Message.Contains(first.Token, StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_fixture.PathOf(PushTokenStore.FileName)));
        }
    }

    [Fact]
    public async Task A_file_without_a_token_is_moved_aside_and_a_new_token_made()
    {
        File.WriteAllText(_fixture.PathOf(PushTokenStore.FileName), "../../etc/passwd");

        var (token, _) = await ReceiveTokenAsync(_fixture.Start());

        Assert.True(PushTokenStore.IsWellFormed(token));
        Assert.Single(_fixture.CorruptCopies(PushTokenStore.FileName));
        Assert.Single(_fixture.Warnings);
    }

    [Fact]
    public async Task Messages_are_off_and_the_log_says_so_once()
    {
        var messaging = _fixture.Start().Messaging;
        void Ignore(object? sender, MessageReceivedEventArgs e)
        {
        }

        messaging.MessageReceived += Ignore;
        messaging.MessageReceived += Ignore;
        await messaging.Stream;
        await Task.Delay(50);

        Assert.Equal(1, _fixture.Lines.Lines.Count(l => l.Message.StartsWith("Push messages are off", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_listener_hears_the_token_as_it_subscribes_and_never_after_it_is_removed()
    {
        var messaging = _fixture.Start().Messaging;
        var calls = 0;
        void Count(object? sender, TokenReceivedEventArgs e) => Interlocked.Increment(ref calls);

        messaging.TokenReceived += Count;
        Assert.Equal(1, calls);
        messaging.TokenReceived -= Count;
        await ReceiveTokenAsync(messaging);

        Assert.Equal(1, calls);
    }

    private static Task<(string Token, bool OnPool)> ReceiveTokenAsync(RemoteServices services) => ReceiveTokenAsync(services.Messaging);

    private static async Task<(string Token, bool OnPool)> ReceiveTokenAsync(Messaging messaging)
    {
        var received = new TaskCompletionSource<(string, bool)>(TaskCreationOptions.RunContinuationsAsynchronously);
        messaging.TokenReceived += (_, e) => received.TrySetResult((e.Token, Thread.CurrentThread.IsThreadPoolThread));
        return await received.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
