using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace Holdout.Server;

/// <summary>
/// One listen address, read strictly: "http://", a host (an IPv4 address in four parts, an IPv6
/// address in brackets, "localhost", or "*" or "+" for every interface), and a port from 0 to
/// 65535 (0 picks a free one), with nothing after it but an optional "/".
/// </summary>
internal sealed partial record ListenAddress(string Host, IPAddress? Address, int Port)
{
    /// <summary>Every interface, IPv4 and IPv6.</summary>
    public bool AnyInterface => Host is "*" or "+";

    public bool Localhost => Host == "localhost";

    [GeneratedRegex(@"^http://(?<host>\[[0-9A-Fa-f:.%a-zA-Z]+\]|[0-9]{1,3}(\.[0-9]{1,3}){3}|localhost|\*|\+)(:(?<port>[0-9]{1,5}))?/?$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    /// <summary>The addresses of a setting, separated by ";"; throws naming the setting when one cannot be used.</summary>
    public static IReadOnlyList<ListenAddress> ParseAll(string setting, string text)
    {
        var addresses = new List<ListenAddress>();
        foreach (string url in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            addresses.Add(Parse(setting, url));
        if (addresses.Count == 0) throw new ArgumentException($"Highscore server: {setting} is empty.");
        return addresses;
    }

    static ListenAddress Parse(string setting, string url)
    {
        string Problem(string why) =>
            $"Highscore server: {setting} \"{url}\" is not a listen address ({why}; for example {HighscoreServerOptions.DefaultListenUrl}).";

        var match = Pattern().Match(url);
        if (!match.Success)
        {
            if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
                throw new ArgumentException(Problem("it must start with http://"));
            throw new ArgumentException(Problem("the host must be an IP address, localhost, * or +, followed by :port"));
        }
        if (!match.Groups["port"].Success) throw new ArgumentException(Problem("it names no port"));
        if (!int.TryParse(match.Groups["port"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
            throw new ArgumentException(Problem("the port must be 0 to 65535"));

        string host = match.Groups["host"].Value.ToLowerInvariant();
        IPAddress? address = null;
        if (host is not ("localhost" or "*" or "+"))
        {
            string literal = host.StartsWith('[') ? host[1..^1] : host;
            if (!IPAddress.TryParse(literal, out address) || (host.StartsWith('[') != (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6)))
                throw new ArgumentException(Problem("the host is not an IP address"));
        }
        if (host == "localhost" && port == 0)
            throw new ArgumentException(Problem("localhost takes a fixed port; for a free one use 127.0.0.1:0"));
        return new ListenAddress(host, address, port);
    }
}
