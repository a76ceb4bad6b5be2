using System.Net;

namespace Lorvanta.Server.Http;

/// <summary>The client's address (the connection's, or the one a trusted proxy forwarded), its network: a /24 of
/// IPv4 or a /64 of IPv6, the block one subscriber or one small host usually holds, and its site: the /24 of IPv4 or
/// the /48 of IPv6, the most one customer is usually handed.</summary>
internal static class ClientAddress
{
    public static string Of(HttpContext context) => Normal(context)?.ToString() ?? "unknown";

    public static string NetworkOf(HttpContext context) => Prefix(context, ipv6Bytes: 8);

    public static string SiteOf(HttpContext context) => Prefix(context, ipv6Bytes: 6);

    private static string Prefix(HttpContext context, int ipv6Bytes)
    {
        if (Normal(context) is not { } address)
            return "unknown";
        var bytes = address.GetAddressBytes();
        var kept = bytes.Length == 4 ? 3 : ipv6Bytes;
        Array.Clear(bytes, kept, bytes.Length - kept);
        return $"{new IPAddress(bytes)}/{kept * 8}";
    }

    private static IPAddress? Normal(HttpContext context) =>
        context.Connection.RemoteIpAddress is { IsIPv4MappedToIPv6: true } mapped ? mapped.MapToIPv4() : context.Connection.RemoteIpAddress;
}
