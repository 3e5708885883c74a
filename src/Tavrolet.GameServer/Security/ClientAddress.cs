using System.Net;
using System.Net.Sockets;

namespace Tavrolet.GameServer.Security;

public static class ClientAddress
{
    /// <summary>
    /// The key limits count an address under: IPv4 as it is (also when it arrives IPv4-mapped), IPv6
    /// by its /64, since one home or phone is given a whole /64 and could otherwise walk through it.
    /// </summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes) + "/64";
    }
}
