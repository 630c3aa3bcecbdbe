using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Stackyard.Services.Http;

/// <summary>
/// Closes a new connection at once when its address already holds as many as it may, so one client's flood leaves
/// room for everyone else. Counted before any byte is read.
/// </summary>
internal sealed class ConnectionsPerAddress(int max)
{
    private readonly Lock _gate = new();
    private readonly Dictionary<IPAddress, int> _open = [];

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = ClientAddress.Of((connection.RemoteEndPoint as IPEndPoint)?.Address);
        if (!TryTake(address))
        {
            connection.Abort(new ConnectionAbortedException($"{address} holds {max} connections already."));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Release(address);
        }
    };

    private bool TryTake(IPAddress address)
    {
        lock (_gate)
        {
            var open = _open.GetValueOrDefault(address);
            if (open >= max)
            {
                return false;
            }
            _open[address] = open + 1;
            return true;
        }
    }

    private void Release(IPAddress address)
    {
        lock (_gate)
        {
            var open = _open[address] - 1;
            if (open == 0)
            {
                _open.Remove(address);
            }
            else
            {
                _open[address] = open;
            }
        }
    }
}
