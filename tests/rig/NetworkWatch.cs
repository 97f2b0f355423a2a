using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Net;

namespace Glintrow.Tests.Rig;

/// <summary>
/// Notes every name the process looks up, every address it dials and every HTTP request it starts, from the runtime's
/// own network events, and keeps those that reach beyond this machine (anything outside the loopback range). It sees
/// the whole process, whichever client or copy of the game makes the call, so a test that uses it runs alone
/// (<see cref="RunsAloneAttribute"/>).
/// </summary>
public sealed class NetworkWatch : EventListener
{
    readonly ConcurrentQueue<string> outside = new();

    /// <summary>What reached beyond this machine, as "lookup name", "connect address" or "request host".</summary>
    public IReadOnlyCollection<string> Outside => outside;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name is "System.Net.NameResolution" or "System.Net.Sockets" or "System.Net.Http")
            EnableEvents(source, EventLevel.Informational, EventKeywords.All);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        var first = e.Payload is { Count: > 0 } payload ? payload[0]?.ToString() : null;
        var second = e.Payload is { Count: > 1 } more ? more[1]?.ToString() : null;
        switch (e.EventName)
        {
            case "ResolutionStart" when !IsLocalName(first):
                outside.Enqueue("lookup " + first);
                break;
            case "ConnectStart" when SocketAddressOf(first) is { } address && !IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address):
                outside.Enqueue("connect " + address);
                break;
            // RequestStart(scheme, host, port, path, ...)
            case "RequestStart" when !IsLocalName(second):
                outside.Enqueue("request " + first + "://" + second);
                break;
        }
    }

    static bool IsLocalName(string? host) =>
        host is "localhost" || (host?.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase) ?? false)
        || (IPAddress.TryParse(host?.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// The IP address in the runtime's text of a socket address, "InterNetwork:16:{port, port, a, b, c, d, ...}" or
    /// "InterNetworkV6:28:{port, port, flow x 4, sixteen bytes, ...}"; null for any other family (a local socket).
    /// </summary>
    static IPAddress? SocketAddressOf(string? text)
    {
        if (text == null) return null;
        var open = text.IndexOf('{');
        if (open < 0 || !text.EndsWith('}')) return null;
        var bytes = text[(open + 1)..^1].Split(',').Select(b => byte.Parse(b.Trim(), CultureInfo.InvariantCulture)).ToArray();
        if (text.StartsWith("InterNetworkV6:", StringComparison.Ordinal)) return new IPAddress(bytes.AsSpan(6, 16));
        if (text.StartsWith("InterNetwork:", StringComparison.Ordinal)) return new IPAddress(bytes.AsSpan(2, 4));
        return null;
    }
}

/// <summary>The test class runs on its own, after every class that runs beside others.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsAloneAttribute : Attribute;
