/*
 * Turns listen URLs into checked scheme, IP address and port values, throwing ArgumentException
 * for what it does not accept. ParseAll splits a list at semicolons and hands each entry to Parse.
 * GameServerApp also calls Parse alone, on Kestrel's configured endpoints and on the bound
 * addresses after start, where an ArgumentException stops the server.
 */
using System.Globalization;
using System.Net;

namespace Tavrolet.GameServer.Hosting;

/// <summary>One address to listen on, parsed from a URL such as "https://127.0.0.1:5443".</summary>
public sealed record ListenAddress(bool Https, IPAddress Address, int Port)
{
    public static IReadOnlyList<ListenAddress> ParseAll(string urls)
    {
        var addresses = urls
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(Parse)
            .ToList();
        if (addresses.Count == 0) throw new ArgumentException("No address to listen on was given (--urls).");
        return addresses;
    }

    public static ListenAddress Parse(string url)
    {
        var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd < 0) throw new ArgumentException($"\"{url}\" is not an http:// or https:// address.");
        var scheme = url[..schemeEnd].ToLowerInvariant();
        if (scheme is not ("http" or "https")) throw new ArgumentException($"\"{url}\" is not an http:// or https:// address.");
        var https = scheme == "https";

        var rest = url[(schemeEnd + 3)..].TrimEnd('/');
        string host;
        int port;
        var colon = rest.LastIndexOf(':');
        // A colon separates the port only when it follows any closing bracket: "[::1]:5443" gives
        // port 5443, while "[::1]" takes the scheme's default. A bare "::1" splits into host ":"
        // and port 1, and is then refused as a host.
        if (colon > 0 && colon > rest.LastIndexOf(']'))
        {
            host = rest[..colon];
            // NumberStyles.None admits digits alone, so a sign, a space or an empty port fails; 0
            // passes.
            if (!int.TryParse(rest[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                throw new ArgumentException($"\"{url}\" has no valid port.");
        }
        else
        {
            host = rest;
            port = https ? 443 : 80;
        }

        var address = host.Trim('[', ']') switch
        {
            "localhost" => IPAddress.Loopback,
            "*" or "+" => IPAddress.Any,
            // "::ffff:127.0.0.1" is 127.0.0.1 written as IPv6; sockets bind it only in its IPv4 form.
            var literal when IPAddress.TryParse(literal, out var parsed) => parsed.IsIPv4MappedToIPv6 ? parsed.MapToIPv4() : parsed,
            _ => throw new ArgumentException($"\"{url}\": give an IP address, \"localhost\" or \"*\" as the host."),
        };

        if (!https && !IPAddress.IsLoopback(address))
            throw new ArgumentException($"\"{url}\": plain http is accepted only on loopback addresses; use https.");
        return new ListenAddress(https, address, port);
    }
}
