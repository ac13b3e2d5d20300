using HexPop.Runtime;

namespace Pelio;

/// <summary>
/// Values the host hands the SDK from its configuration. The signing key lives here and nowhere in the
/// code: the host sets it (for the embedded server, the per-install key that server also checks), and
/// nothing in the SDK writes it to a log.
/// </summary>
public static class PelioSettings
{
    private static string? _secret;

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

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        Secret = null;

        // The registry forgets its entries once run, so stay registered for the next reset.
        RegisterReset();
    });
}
