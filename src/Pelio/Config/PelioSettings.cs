using HexPop.Runtime;

namespace Pelio;

/// <summary>
/// Values the host hands the SDK from its configuration: the reward server's address and the signing
/// key. The key lives here and nowhere in the code: the host sets it (for the embedded server, the
/// per-install key that server also checks), and nothing in the SDK writes it to a log.
/// </summary>
public static class PelioSettings
{
    public const string RulePath = "/v1/rule/get";

    public const string CashPath = "/v1/cash/review";

    public const string TimePath = "/timestamp";

    private static string? _secret;
    private static string? _serverUrl;

    static PelioSettings()
    {
        RegisterReset();
    }

    /// <summary>The key both signed requests append before hashing; null until the host supplies one.</summary>
    public static string? Secret
    {
        get => Volatile.Read(ref _secret);
        set => Volatile.Write(ref _secret, value);
    }

    /// <summary>The reward server's base address ("https://host" or "http://127.0.0.1:port"), no trailing slash needed.</summary>
    public static string? ServerUrl
    {
        get => Volatile.Read(ref _serverUrl);
        set => Volatile.Write(ref _serverUrl, value);
    }

    public static string RuleUrl => Endpoint(RulePath);

    public static string CashUrl => Endpoint(CashPath);

    public static string TimeUrl => Endpoint(TimePath);

    /// <summary>
    /// Whether requests may go to <paramref name="url"/>: HTTPS anywhere, plain HTTP only to this machine.
    /// A review carries the player's PayPal address, and a signature does not hide a body.
    /// </summary>
    public static bool IsAllowedServer(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    // No usable address gives a relative path, which the request reports as a malformed URL: the SDK then
    // takes its cached rules or stays closed, as it does offline.
    private static string Endpoint(string path)
    {
        var url = ServerUrl;
        return (IsAllowedServer(url) ? url! : string.Empty).TrimEnd('/') + path;
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        Secret = null;
        ServerUrl = null;

        // The registry forgets its entries once run, so stay registered for the next reset.
        RegisterReset();
    });
}
