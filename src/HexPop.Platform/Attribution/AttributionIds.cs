using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using HexPop.Runtime;

namespace HexPop.Platform.Attribution;

/// <summary>Stable per-install ids for the attribution stand-ins, derived from the engine's device id.</summary>
internal static class AttributionIds
{
    /// <summary>Hex digest of the device id with a network-specific salt: the same install, the same id.</summary>
    public static byte[] Digest(string salt)
    {
        var deviceId = Application.DeviceId ?? string.Empty;
        return SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + deviceId));
    }

    /// <summary>An AppsFlyer-style id: thirteen digits, a dash, nineteen digits.</summary>
    public static string AppsFlyerStyle()
    {
        var d = Digest("appsflyer");
        var first = (BitConverter.ToUInt64(d, 0) % 9_000_000_000_000UL) + 1_000_000_000_000UL;
        var second = (BitConverter.ToUInt64(d, 8) % 9_000_000_000_000_000_000UL) + 1_000_000_000_000_000_000UL;
        return first.ToString(CultureInfo.InvariantCulture) + "-" + second.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An Adjust-style id: 32 lower-case hexadecimal digits.</summary>
    public static string AdjustStyle() => Convert.ToHexStringLower(Digest("adjust"), 0, 16);
}
