using System.Net;

namespace Loftwick.Server.Http;

/// <summary>
/// The key a client address is counted under by the per-address limits. One IPv6 subscriber is given a
/// whole /64 and may pick any address in it, so IPv6 addresses count by their /64; an IPv4 address written as
/// IPv6 (::ffff:a.b.c.d) counts as itself.
/// </summary>
public static class AddressKey
{
    public static string Of(HttpContext context) => Of(context.Connection.RemoteIpAddress);

    public static string Of(IPAddress? address)
    {
        if (address is null) return "local";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
