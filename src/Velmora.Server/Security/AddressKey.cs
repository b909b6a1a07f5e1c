using System.Net;
using System.Net.Sockets;

namespace Velmora.Server.Security;

/// <summary>
/// The key a remote address is counted under: an IPv4 address as it is (also when it comes mapped into
/// IPv6), an IPv6 address by its /64, since one connection to the internet gets a whole /64 to choose from.
/// </summary>
internal static class AddressKey
{
    public static string Of(IPAddress? address)
    {
        if (address is null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public static string Of(HttpContext context) => Of(context.Connection.RemoteIpAddress);
}
