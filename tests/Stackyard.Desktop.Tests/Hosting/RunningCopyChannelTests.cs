/*
 * Plays both sides of the channel in one process: the test thread is the running copy's frame
 * loop, and a task or a raw socket is the later copy. An ask is carried out only when HandOver is
 * called, so a test decides by pumping or not pumping whether the window comes forward. Listen has
 * to come first in a test, as it opens the channel that the pump uses.
 */
using System.Net.Sockets;
using Stackyard.Desktop.Hosting;

namespace Stackyard.Desktop.Tests.Hosting;

/// <summary>
/// A copy started on the folder of a copy running in a window has that window brought forward, and hears so only
/// once the running copy's frame loop has done it; anything else on the line brings nothing forward.
/// </summary>
public sealed class RunningCopyChannelTests : IDisposable
{
    /// <summary>
    /// A new name for each test keeps its channel apart from those of other tests and of a real
    /// running copy.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));
    private RunningCopyChannel? _channel;
    private int _broughtForward;

    public void Dispose() => _channel?.Dispose();

    [SkippableFact]
    public void A_later_copy_hears_done_once_the_frame_loop_has_brought_the_window_forward_and_the_name_is_held_meanwhile()
    {
        Listen();
        // While the first listener holds the name for this folder, a second one gets null instead
        // of a channel.
        Assert.Null(RunningCopyChannel.Listen(_folder));
        // The ask blocks until it is answered, so it runs on another thread while this one pumps.
        var asking = Task.Run(() => RunningCopyChannel.AskToComeForward(_folder));

        Assert.True(PumpUntil(() => asking.IsCompleted), "The ask was never answered.");

        Assert.True(asking.Result);
        Assert.Equal(1, _broughtForward);
        // Pumping on after the answer shows that the ask is not carried out a second time.
        Pump(TimeSpan.FromMilliseconds(200));
        Assert.Equal(1, _broughtForward);
    }

    [SkippableFact]
    public void An_ask_the_frame_loop_never_takes_is_answered_no_and_is_not_carried_out_later()
    {
        Listen();
        // Nothing pumps during this call, so it comes back with false; the pumping afterwards must
        // not find the ask still waiting.
        Assert.False(RunningCopyChannel.AskToComeForward(_folder));

        Pump(TimeSpan.FromMilliseconds(200));
        Assert.Equal(0, _broughtForward);
    }

    [SkippableTheory]
    [InlineData("another folder")]
    [InlineData("another request")]
    [InlineData("a request cut short")]
    public void Nothing_but_the_request_for_this_folder_brings_the_window_forward(string caseName)
    {
        Listen();
        switch (caseName)
        {
            case "another folder":
                Assert.False(RunningCopyChannel.AskToComeForward(_folder + "-other"));
                break;
            case "another request":
                Send("forwarded\n"u8.ToArray());
                break;
            case "a request cut short":
                Send("forw"u8.ToArray());
                break;
        }
        Pump(TimeSpan.FromMilliseconds(300));
        Assert.Equal(0, _broughtForward);

        // Still listening for a proper ask.
        var asking = Task.Run(() => RunningCopyChannel.AskToComeForward(_folder));
        Assert.True(PumpUntil(() => asking.IsCompleted) && asking.Result, "A proper ask after it was not answered.");
        Assert.Equal(1, _broughtForward);
    }

    private void Listen()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The channel is Linux's alone.");
        _channel = RunningCopyChannel.Listen(_folder);
        Assert.NotNull(_channel);
    }

    // What a process other than a copy of the game might send on the channel's name.
    private void Send(byte[] bytes)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(RunningCopyChannel.EndPointFor(_folder));
        socket.Send(bytes);
        // Ending the sending side lets the listener see that no more bytes follow, which is what
        // makes the short request a cut one.
        socket.Shutdown(SocketShutdown.Send);
    }

    private bool PumpUntil(Func<bool> done)
    {
        // The limit keeps a lost answer from hanging the test run; the condition is then asked
        // once more for the result.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _channel!.HandOver(() => _broughtForward++);
            Thread.Sleep(10);
        }
        return done();
    }

    private void Pump(TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        PumpUntil(() => DateTime.UtcNow >= end);
    }
}
