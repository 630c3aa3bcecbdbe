using System.Globalization;
using System.IO.Hashing;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// Lets a copy started on the data folder of a copy running in a window bring that window to the front, as starting
/// a desktop program again does, instead of only saying that it runs. The running copy listens on a local socket
/// named after its user and data folder (an abstract name, so nothing is left in the folder and a crash leaves
/// nothing stale). Each side talks only to a process of its own user, checked on the socket's peer credentials,
/// and the asking copy hears "done" only once the running copy's frame loop has brought its window forward. Linux
/// only; elsewhere nobody listens, and a second copy says that another one runs.
/// </summary>
internal sealed partial class RunningCopyChannel : IDisposable
{
    private static readonly byte[] s_request = "forward\n"u8.ToArray();
    private static readonly byte[] s_done = "done\n"u8.ToArray();
    // Both ends wait at most this long for the other; a running copy whose frames have stopped gets no say.
    private static readonly TimeSpan s_answerTimeout = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan s_handOverTimeout = TimeSpan.FromSeconds(2);

    private readonly Socket _listener;
    // A thread of its own, so a busy thread pool (a start-up's many tasks) never makes an asker wait past its time.
    private readonly Thread _serving;
    private TaskCompletionSource? _pending;

    private RunningCopyChannel(Socket listener)
    {
        _listener = listener;
        _serving = new Thread(Serve) { IsBackground = true, Name = "Running-copy channel" };
        _serving.Start();
    }

    /// <summary>Starts listening for copies started on the folder; null where it cannot (another OS, the name taken).</summary>
    public static RunningCopyChannel? Listen(string dataFolder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(EndPointFor(dataFolder));
            socket.Listen(4);
            return new RunningCopyChannel(socket);
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>Asks the copy running in a window on the folder to come to the front; true once it has.</summary>
    public static bool AskToComeForward(string dataFolder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = (int)s_answerTimeout.TotalMilliseconds;
            socket.Connect(EndPointFor(dataFolder));
            if (!IsOwnUser(socket))
            {
                return false;
            }
            socket.Send(s_request);
            var answer = new byte[s_done.Length];
            return Receive(socket, answer) && answer.AsSpan().SequenceEqual(s_done);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// On the frame loop's thread, once a frame: runs <paramref name="bringForward"/> for a copy that asked since the
    /// last frame, and lets that copy know.
    /// </summary>
    public void HandOver(Action bringForward)
    {
        if (Interlocked.Exchange(ref _pending, null) is { } request)
        {
            bringForward();
            request.TrySetResult();
        }
    }

    public void Dispose()
    {
        // Closing the listener ends a waiting accept; an answer under way ends within its time-outs.
        _listener.Dispose();
        _serving.Join(s_answerTimeout + s_handOverTimeout);
    }

    private void Serve()
    {
        while (true)
        {
            Socket connection;
            try
            {
                connection = _listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (connection)
            {
                Answer(connection);
            }
        }
    }

    // One asker at a time: a second waits in the listen queue while the first is answered.
    private void Answer(Socket connection)
    {
        try
        {
            if (!IsOwnUser(connection))
            {
                return;
            }
            connection.SendTimeout = connection.ReceiveTimeout = (int)s_answerTimeout.TotalMilliseconds;
            var request = new byte[s_request.Length];
            if (!Receive(connection, request) || !request.AsSpan().SequenceEqual(s_request))
            {
                return;
            }
            var handedOver = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Volatile.Write(ref _pending, handedOver);
            if (!handedOver.Task.Wait(s_handOverTimeout))
            {
                // The asker then hears nothing and says that another copy runs; a later frame must not act on it.
                Interlocked.CompareExchange(ref _pending, null, handedOver);
                return;
            }
            connection.Send(s_done);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Interlocked.Exchange(ref _pending, null);
        }
    }

    private static bool Receive(Socket socket, byte[] buffer)
    {
        for (var read = 0; read < buffer.Length;)
        {
            var count = socket.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (count == 0)
            {
                return false;
            }
            read += count;
        }
        return true;
    }

    /// <summary>Whether the process at the other end runs as this one's user (the kernel's word, not the peer's).</summary>
    private static bool IsOwnUser(Socket socket)
    {
        const int SolSocket = 1;
        const int SoPeerCred = 17;
        // struct ucred: pid, uid, gid.
        Span<byte> credentials = stackalloc byte[12];
        return socket.GetRawSocketOption(SolSocket, SoPeerCred, credentials) == credentials.Length
            && BitConverter.ToUInt32(credentials[4..8]) == GetEffectiveUserId();
    }

    // The user is part of the name, so two users' copies on like-named folders never meet; the hash keeps any path
    // short. Not a secret: a process of another user that took the name first is refused by the credentials check.
    internal static UnixDomainSocketEndPoint EndPointFor(string dataFolder)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"{GetEffectiveUserId()}\n{Path.GetFullPath(dataFolder)}");
        var hash = Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(key)));
        return new UnixDomainSocketEndPoint("\0stackyard-" + hash);
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();
}
