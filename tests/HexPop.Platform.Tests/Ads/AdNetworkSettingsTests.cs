/*
 * Checks how the ad settings are read from environment variables and how assigned values are
 * brought into range. Variables and settings are shared by the whole process, so the first test
 * restores both in its finally block.
 */
using HexPop.Platform.Ads;
using HexPop.TestSupport;

namespace HexPop.Platform.Tests.Ads;

public sealed class AdNetworkSettingsTests : WorldTest
{
    /// <summary>
    /// Four inputs, then the four expected settings. A missing or unusable value gives the default:
    /// "-1", "1.5", "soon" and "yes" yield 1.5, 0.9, 15 and false. The limits themselves are
    /// accepted, so 3600 stays while 3601 falls back to 15.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, 1.5, 0.9, 15.0, false)]
    [InlineData("0", "1", "0", "1", 0.0, 1.0, 0.0, true)]
    [InlineData("2.5", "0", "30", "true", 2.5, 0.0, 30.0, true)]
    [InlineData("-1", "1.5", "soon", "yes", 1.5, 0.9, 15.0, false)]
    [InlineData("1e7", "0.5", "3601", null, 1.5, 0.5, 15.0, false)]
    [InlineData("600", null, "3600", null, 600.0, 0.9, 3600.0, false)]
    public void The_environment_sets_latency_fill_length_and_auto_close(
        string? latency, string? fill, string? length, string? autoClose, double expectLatency, double expectFill, double expectLength, bool expectAuto)
    {
        var names = new[] { AdNetworkSettings.LatencyVariable, AdNetworkSettings.FillVariable, AdNetworkSettings.LengthVariable, AdNetworkSettings.AutoCloseVariable };
        var values = new[] { latency, fill, length, autoClose };
        var saved = Array.ConvertAll(names, Environment.GetEnvironmentVariable);
        try
        {
            for (var i = 0; i < names.Length; i++)
            {
                Environment.SetEnvironmentVariable(names[i], values[i]);
            }

            AdNetworkSettings.LoadFromEnvironment();

            Assert.Equal((expectLatency, expectFill, expectLength, expectAuto), (AdNetworkSettings.LatencySeconds, AdNetworkSettings.FillRate, AdNetworkSettings.AdLengthSeconds, AdNetworkSettings.AutoClose));
        }
        finally
        {
            for (var i = 0; i < names.Length; i++)
            {
                Environment.SetEnvironmentVariable(names[i], saved[i]);
            }

            // Must follow the restore, or the settings would keep this row's values.
            AdNetworkSettings.LoadFromEnvironment();
        }
    }

    [Fact]
    public void Assigned_values_are_kept_in_range()
    {
        // Assignment clamps where loading falls back: 3 becomes 1 and -2 becomes 0. NaN has no
        // nearest limit, so it gives the default length.
        AdNetworkSettings.FillRate = 3;
        AdNetworkSettings.LatencySeconds = -2;
        AdNetworkSettings.AdLengthSeconds = double.NaN;

        Assert.Equal((1.0, 0.0, AdNetworkSettings.DefaultAdLengthSeconds), (AdNetworkSettings.FillRate, AdNetworkSettings.LatencySeconds, AdNetworkSettings.AdLengthSeconds));
    }
}
