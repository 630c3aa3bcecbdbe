using System.Net;
using System.Net.Sockets;
using System.Text;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

/// <summary>
/// Connections that send nothing, or too little too slowly, are closed, and one address cannot hold more than its
/// share: a flood of idle connections from one client leaves the configuration answering everyone else.
/// </summary>
public sealed class ConnectionLimitTests
{
    /// <summary>Far past every time-out below, so only a connection the service never closes reaches it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task A_flood_of_idle_connections_from_one_address_is_refused_past_its_cap_while_config_answers_another()
    {
        await using var service = await TestService.StartOnPortAsync(s => s with { MaxConnectionsPerAddress = 8 });
        await service.PublishAsync(new { IsAdsOn = true });
        var flood = new List<Socket>();
        try
        {
            var refusedAtConnect = 0;
            for (var i = 0; i < 40; i++)
            {
                try
                {
                    flood.Add(await ConnectAsync(service.Address, IPAddress.Parse("127.0.0.2")));
                }
                catch (SocketException)
                {
                    refusedAtConnect++;
                }
            }

            // The refused are closed at once; the held stay open well past this, their idle time-out being 30 seconds.
            var closed = await Task.WhenAll(flood.Select(s => ClosedByServiceAsync(s, TimeSpan.FromSeconds(10))));

            Assert.Equal(32, refusedAtConnect + closed.Count(c => c));
            using var client = service.Client();
            using var answer = await client.GetAsync("/v1/config");
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        finally
        {
            flood.ForEach(s => s.Dispose());
        }
    }

    public static TheoryData<string, string> Idle => new()
    {
        { "nothing at all", "" },
        { "half a request's headers", "GET /v1/config HTTP/1.1\r\nHost: localhost\r\n" },
    };

    [Theory]
    [MemberData(nameof(Idle))]
    public async Task A_connection_that_sends_too_little_is_closed(string why, string sent)
    {
        await using var service = await TestService.StartOnPortAsync(s => s with
        {
            IdleTimeout = TimeSpan.FromSeconds(1),
            RequestHeadersTimeout = TimeSpan.FromSeconds(1),
        });
        using var socket = await ConnectAsync(service.Address, IPAddress.Loopback);
        await socket.SendAsync(Encoding.ASCII.GetBytes(sent));

        Assert.True(await ClosedByServiceAsync(socket, Patience), why);
    }

    [Fact]
    public void A_connection_cap_past_the_open_file_limit_is_lowered_to_fit_it_with_a_warning()
    {
        var kestrel = new Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions();
        var log = new LogSink();
        var settings = new ServicesSettings
        {
            Store = "unused",
            OperatorKey = Stackyard.Services.Security.OperatorKey.FromToken(TestService.OperatorToken, out _)!,
            MaxConnections = 100_000_000,
        };

        Stackyard.Services.Http.ConnectionLimits.Apply(kestrel, settings, log.CreateLogger("test"));

        Assert.InRange(kestrel.Limits.MaxConcurrentConnections ?? long.MaxValue, 1, 100_000_000 - 1);
        Assert.Contains(log.Entries, e => e.Message.Contains("raise ulimit -n", StringComparison.Ordinal));
    }

    private static async Task<Socket> ConnectAsync(Uri service, IPAddress from)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(IPAddress.Loopback, service.Port);
        return socket;
    }

    /// <summary>Whether the service closed the connection (end of stream or reset) before <paramref name="patience"/> ran out.</summary>
    private static async Task<bool> ClosedByServiceAsync(Socket socket, TimeSpan patience)
    {
        using var timeout = new CancellationTokenSource(patience);
        var buffer = new byte[1024];
        try
        {
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) > 0)
            {
                // An answer to what was sent, such as 408; the close comes next.
            }
            return true;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
