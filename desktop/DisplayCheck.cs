using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Digsite.Desktop;

public enum DisplayAnswer
{
    /// <summary>The display server replied to a greeting.</summary>
    Answers,
    /// <summary>Something accepted the connection but said nothing back in time (a stopped or hung server).</summary>
    Silent,
    /// <summary>Nothing listens there.</summary>
    Refused,
    /// <summary>Not a display this check understands (Wayland, another system): let the window decide.</summary>
    Unknown,
}

/// <summary>
/// Asks an X display whether it answers, before anything waits on it without a limit: it connects to the
/// server's socket and sends the protocol's opening greeting without credentials. Any reply, a refusal
/// included, proves the server alive; silence past the timeout means it is stopped or hung.
/// </summary>
public static class DisplayCheck
{
    /// <summary>How long the game waits for a display's first reply.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(4);

    public static DisplayAnswer Ask(string display, TimeSpan timeout)
    {
        var endpoints = EndPointsOf(display);
        if (endpoints.Count == 0) return DisplayAnswer.Unknown;
        var deadline = DateTime.UtcNow + timeout;
        foreach (var endpoint in endpoints)
        {
            var answer = Greet(endpoint, deadline - DateTime.UtcNow);
            if (answer != DisplayAnswer.Refused) return answer;
        }
        return DisplayAnswer.Refused;
    }

    private static DisplayAnswer Greet(EndPoint endpoint, TimeSpan left)
    {
        if (left <= TimeSpan.Zero) return DisplayAnswer.Silent;
        using var socket = endpoint is UnixDomainSocketEndPoint
            ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
            : new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            var started = DateTime.UtcNow;
            if (!socket.ConnectAsync(endpoint).Wait(left)) return DisplayAnswer.Silent;
            // Little-endian, protocol 11.0, no authorisation: a server answers even this with a refusal.
            socket.Send([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            int ms = (int)Math.Max(1, (left - (DateTime.UtcNow - started)).TotalMilliseconds);
            socket.ReceiveTimeout = ms;
            var reply = new byte[1];
            return socket.Receive(reply) == 1 ? DisplayAnswer.Answers : DisplayAnswer.Refused;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return DisplayAnswer.Silent;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return DisplayAnswer.Refused;
        }
    }

    /// <summary>
    /// Where an X display named like ":1", ":1.0", "unix:1" or "host:1" listens: the local socket (its file,
    /// then the abstract name), or TCP port 6000 + the display number. None for a name it cannot read.
    /// </summary>
    public static List<EndPoint> EndPointsOf(string display)
    {
        var result = new List<EndPoint>();
        int colon = display.LastIndexOf(':');
        if (colon < 0) return result;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 59535) return result;
        if (host.Length == 0 || host == "unix")
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return result;
            string path = $"/tmp/.X11-unix/X{number}";
            if (File.Exists(path)) result.Add(new UnixDomainSocketEndPoint(path));
            if (OperatingSystem.IsLinux()) result.Add(new UnixDomainSocketEndPoint("\0" + path));
            return result;
        }
        if (host.Contains('/')) return result; // a launcher's socket path (macOS): not ours to read
        int port = 6000 + number;
        result.Add(IPAddress.TryParse(host.Trim('[', ']'), out var ip) ? new IPEndPoint(ip, port) : new DnsEndPoint(host, port));
        return result;
    }
}
