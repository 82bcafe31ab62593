using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Loftwick.Server.Tests;

/// <summary>Floods of idle, half-sent connections on loopback, bounded so the test machine is not at risk.</summary>
public sealed class ConnectionFloodTests
{
    [Theory]
    [InlineData(20, 1000, 1, true)]
    [InlineData(1000, 40, 8, false)]
    public async Task Connections_past_the_caps_are_closed_and_the_server_keeps_serving(int perAddress, int total, int floodAddresses,
        bool othersServedMeanwhile)
    {
        await using var h = await ServerHarness.StartAsync(s =>
        {
            s.MaxConnectionsPerAddress = perAddress;
            s.MaxConnections = total;
        });
        const int flood = 200;
        var sockets = new List<Socket>();
        try
        {
            for (var i = 0; i < flood; i++)
            {
                // From other loopback addresses than the player below (all of 127/8 is this host).
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse($"127.0.0.{2 + i % floodAddresses}"), 0));
                sockets.Add(socket);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, h.Server.BaseAddress.Port);
                    await socket.SendAsync(Encoding.ASCII.GetBytes("POST /reelcast/games/getscore.aspx HTTP/1.1\r\nHost: x\r\n"));
                }
                catch (SocketException)
                {
                    // closed by the server already
                }
            }
            await Task.Delay(500);

            var open = 0;
            foreach (var socket in sockets)
            {
                try
                {
                    if (socket.Connected && !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0)) open++;
                }
                catch (SocketException)
                {
                    // reset by the server
                }
            }
            var cap = Math.Min(total, perAddress * floodAddresses);
            Assert.InRange(open, cap - 2, cap);
            if (othersServedMeanwhile) Assert.Equal("OK", await h.Http.GetStringAsync("/healthz"));
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }

        // Once the flood is gone, everyone is served again.
        await Task.Delay(200);
        Assert.Equal("OK", await h.Http.GetStringAsync("/healthz"));
    }
}
