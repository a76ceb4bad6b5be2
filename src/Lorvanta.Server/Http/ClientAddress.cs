using System.Net;

namespace Lorvanta.Server.Http;

/// <summary>The client's address (the connection's, or the one a trusted proxy forwarded) and its network: a /24 of
/// IPv4 or a /64 of IPv6, the block one subscriber or one small host usually holds.</summary>
internal static class ClientAddress
{
    public static string Of(HttpContext context) => Normal(context)?.ToString() ?? "unknown";

    public static string NetworkOf(HttpContext context)
    {
        if (Normal(context) is not { } address)
            return "unknown";
        var bytes = address.GetAddressBytes();
        var kept = bytes.Length == 4 ? 3 : 8;
        Array.Clear(bytes, kept, bytes.Length - kept);
        return $"{new IPAddress(bytes)}/{kept * 8}";
    }

    private static IPAddress? Normal(HttpContext context) =>
        context.Connection.RemoteIpAddress is { IsIPv4MappedToIPv6: true } mapped ? mapped.MapToIPv4() : context.Connection.RemoteIpAddress;
}
