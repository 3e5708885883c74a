using System.Net;
using System.Net.Sockets;

namespace Tavrolet.GameServer.Tests.Support;

/// <summary>Clients that connect from a chosen loopback address, so one test can play several players' networks.</summary>
public static class SourceAddress
{
    public static GameApi Client(Uri baseAddress, string source)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Port 0 lets the system pick a free local port, so several connections can
                    // share one source address.
                    socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    // The stream now owns the socket and closes it; before this point only the
                    // catch block can.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new GameApi(new HttpClient(handler) { BaseAddress = baseAddress });
    }

    /// <summary>
    /// A client whose requests come, as the balancer's "X-Forwarded-For" tells, from <paramref name="address"/>
    /// (any IPv4 or IPv6 address); the server must name 127.0.0.1 in "Proxy:KnownProxies".
    /// </summary>
    public static GameApi Forwarded(HttpMessageHandler shared, Uri baseAddress, string address)
    {
        var http = new HttpClient(shared, disposeHandler: false) { BaseAddress = baseAddress };
        http.DefaultRequestHeaders.Add("X-Forwarded-For", address);
        return new GameApi(http);
    }
}
