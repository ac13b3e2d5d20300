/*
 * Checks the frame report as a round trip and as a parser: two hand-made states are written to a
 * string and read back field by field, then damaged texts must raise a FormatException that says
 * where reading stopped. A last theory pins the percentile arithmetic of StateMeasurement.
 * Everything stays in memory.
 */
using HexPop.Desktop.Diagnostics;

namespace HexPop.EndToEnd.Headless;

/// <summary>The frame report the game writes is what the harness reads back, and a damaged one is refused, not misread.</summary>
public sealed class FrameReportFileTests
{
    private static readonly StateMeasurement[] States =
    [
        new("merge chains", "BattleWindow on top,\tsix\nshots", false, [new(16.6667, 3.25, 0, 12.5), new(16.6601, 7.9, 4096, 12.5167)], 3, 12.5),
        new("video ad overlay", "no ad on screen", true, [], 0, 0),
    ];

    [Fact]
    public void A_written_report_reads_back_state_by_state_and_frame_by_frame()
    {
        var text = new StringWriter();
        FrameReportFile.Write(text, States);

        var read = FrameReportFile.Read(new StringReader(text.ToString()));

        Assert.Equal(2, read.Count);
        // The tab and the newline in the first state's Seen text come back as spaces, since either
        // would otherwise split the tab-separated line.
        Assert.Equal(("merge chains", "BattleWindow on top, six shots", false, 3, 12.5), (read[0].Name, read[0].Seen, read[0].TimedOut, read[0].WorldSteps, read[0].AllThreadsBytesPerFrame));
        Assert.Equal(States[0].Frames, read[0].Frames);
        // The mean over both frames: (0 + 4096) / 2 = 2048 bytes.
        Assert.Equal(4096 / 2.0, read[0].FrameThreadBytesPerFrame);
        Assert.Equal((true, 0), (read[1].TimedOut, read[1].Frames.Length));
    }

    [Theory]
    [InlineData("frame\t16.6\t3.2\t0\t1.0\nend\n", "line 1")]
    [InlineData("state\tdealt\nframe\t16.6\tslow\t0\t1.0\nend\n", "line 2")]
    [InlineData("state\tdealt\nframe\t16.6\t3.2\t0\nend\n", "line 2")]
    [InlineData("state\tdealt\nframe\t16.6\t3.2\t0\t1.0\n", "ends inside the state \"dealt\"")]
    [InlineData("state\tdealt\nstate\tad\nend\n", "line 2")]
    public void A_damaged_report_is_refused_with_where(string text, string where)
    {
        var error = Assert.Throws<FormatException>(() => FrameReportFile.Read(new StringReader(text)));
        Assert.Contains(where, error.Message);
    }

    /// <summary>
    /// The rank is p * (n - 1): for 0.99 of four values it is 2.97, so the result lies 0.97 of the
    /// way from 3 to 4, at 3.97.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0 }, 0.5, 2.5)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0 }, 0.99, 3.97)]
    [InlineData(new[] { 5.0 }, 0.99, 5.0)]
    public void Percentiles_interpolate_between_ranks(double[] sorted, double p, double expected) =>
        Assert.Equal(expected, StateMeasurement.Percentile(sorted, p), 9);
}
