/*
 * Pins down how RenderSettings turns optional text settings into a frame rate, a software GL
 * thread count and a present mode. Inputs are passed as arguments or through a lookup function, so
 * the tests do not touch the real process environment. Unusable text falls back to a default
 * instead of throwing.
 */
using HexPop.Desktop.Hosting;

namespace HexPop.EndToEnd.Headless;

public sealed class RenderSettingsTests
{
    /// <summary>
    /// Attribute arguments must be constants, so this marker stands for the thread count that the
    /// test reads from RenderSettings at run time.
    /// </summary>
    private const string Default = "default";

    [Theory]
    [InlineData(null, null, 60)]
    [InlineData(null, "", 60)]
    [InlineData(null, "144", 144)]
    [InlineData(null, "0", 0)]
    [InlineData(null, "fast", 60)]
    [InlineData(null, "-5", 60)]
    [InlineData(null, "1001", 60)]
    [InlineData(null, "99999999999", 60)]
    [InlineData(30, "144", 30)]
    [InlineData(0, "144", 0)]
    public void Frame_rate_comes_from_the_command_line_then_the_environment_then_60(int? commandLine, string? environment, int expected)
    {
        Assert.Equal(expected, RenderSettings.FramesPerSecond(commandLine, environment));
    }

    /// <summary>
    /// An expected null means there is nothing to set, because the user's own variable already
    /// decides. An unusable value of ours gives the default even then: "-1" with "8" does not fall
    /// back to 8.
    /// </summary>
    [Theory]
    [InlineData(null, null, Default)]
    [InlineData(null, "8", null)]
    [InlineData("1", "8", "1")]
    [InlineData("0", null, "0")]
    [InlineData("many", null, Default)]
    [InlineData("257", null, Default)]
    [InlineData("-1", "8", Default)]
    [InlineData(" ", "", Default)]
    public void Rasteriser_threads_our_setting_then_the_users_own_then_the_default(string? ours, string? mesa, string? expected)
    {
        string? Environment(string name) => name switch
        {
            RenderSettings.GlThreadsVariable => ours,
            RenderSettings.LlvmpipeThreadsVariable => mesa,
            _ => null,
        };

        var want = expected == Default ? RenderSettings.DefaultGlThreads.ToString(System.Globalization.CultureInfo.InvariantCulture) : expected;
        Assert.Equal(want, RenderSettings.SoftwareGlThreads(Environment));
    }

    /// <summary>
    /// Surrounding spaces and letter case are ignored, so " COPY " selects Copy.
    /// </summary>
    [Theory]
    [InlineData(null, PresentMode.Auto)]
    [InlineData("", PresentMode.Auto)]
    [InlineData("swap", PresentMode.Swap)]
    [InlineData(" COPY ", PresentMode.Copy)]
    [InlineData("Auto", PresentMode.Auto)]
    [InlineData("blit", PresentMode.Auto)]
    public void Present_mode_is_auto_unless_swap_or_copy_is_asked_for(string? environment, PresentMode expected)
    {
        Assert.Equal(expected, RenderSettings.Present(environment));
    }
}
