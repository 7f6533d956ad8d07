using System.Net;
using System.Net.Sockets;
using Digsite.Desktop;

namespace Digsite.Tests.Desktop;

/// <summary>Telling a display that answers from one that is stopped, before the window library would wait on it for good.</summary>
public class DisplayCheckTests
{
    public enum Server { Answers, Silent, Gone }

    /// <summary>A stand-in display server on a local TCP port; returns the display name that reaches it.</summary>
    internal static (string display, TcpListener? listener) Start(Server kind)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string display = $"127.0.0.1:{port - 6000}";
        switch (kind)
        {
            case Server.Gone:
                listener.Stop();
                return (display, null);
            case Server.Answers:
                _ = Task.Run(async () =>
                {
                    using var client = await listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    await stream.ReadExactlyAsync(new byte[12]);
                    await stream.WriteAsync(new byte[] { 0 }); // a refusal is an answer too
                    await Task.Delay(200);
                });
                break;
        }
        // Silent: the connection is accepted by the system and nothing ever comes back, like a stopped server.
        return (display, listener);
    }

    [Theory]
    [InlineData(Server.Answers, DisplayAnswer.Answers)]
    [InlineData(Server.Silent, DisplayAnswer.Silent)]
    [InlineData(Server.Gone, DisplayAnswer.Refused)]
    public void A_display_is_asked_with_a_greeting_and_silence_is_told_from_absence(Server kind, DisplayAnswer expected)
    {
        var (display, listener) = Start(kind);
        try
        {
            Assert.Equal(expected, DisplayCheck.Ask(display, TimeSpan.FromSeconds(1)));
        }
        finally { listener?.Stop(); }
    }

    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":99.0", "/tmp/.X11-unix/X99")]
    [InlineData("unix:3", "/tmp/.X11-unix/X3")]
    [InlineData("10.1.2.3:10.0", "10.1.2.3:6010")]
    [InlineData("wayland-0", "")]
    [InlineData(":x", "")]
    public void Display_names_lead_to_their_sockets(string display, string expected)
    {
        var endpoints = DisplayCheck.EndPointsOf(display);
        if (expected.Length == 0) Assert.Empty(endpoints);
        else Assert.Contains(expected, endpoints.Select(e => e.ToString()!.TrimStart('@')));
    }
}
