using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;

namespace Loftwick.Server.Http;

/// <summary>
/// Caps the connections one address may hold open at once, closing the ones above the cap as soon as they
/// arrive: a flood of idle or half-sent connections from one host then costs the server a few descriptors,
/// not all of them. Trusted proxies carry many players and are not capped here.
/// </summary>
public sealed class ConnectionGate(int perAddress, IReadOnlyCollection<string> exempt)
{
    private readonly ConcurrentDictionary<string, int> _open = new(StringComparer.Ordinal);
    private readonly HashSet<string> _exempt = new(exempt, StringComparer.Ordinal);
    private long _refused;

    /// <summary>Connections closed at arrival because their address held its cap.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as System.Net.IPEndPoint)?.Address;
        if (address?.IsIPv4MappedToIPv6 == true) address = address.MapToIPv4();
        // Counted as the request limits count: an IPv6 subscriber by its /64.
        var key = address is null ? null : AddressKey.Of(address);
        if (perAddress <= 0 || key is null || _exempt.Contains(address!.ToString()))
        {
            await next(connection);
            return;
        }
        if (_open.AddOrUpdate(key, 1, (_, n) => n + 1) > perAddress)
        {
            Release(key);
            Interlocked.Increment(ref _refused);
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Release(key);
        }
    };

    private void Release(string key)
    {
        while (true)
        {
            var n = _open[key];
            if (n <= 1 ? _open.TryRemove(new KeyValuePair<string, int>(key, n)) : _open.TryUpdate(key, n - 1, n)) return;
        }
    }
}
