using HexPop.Desktop.Hosting;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// The display probe stays connected until the window has its own connection: an X server with no client
/// left resets itself, and the window's connection then waits for the reset.
/// </summary>
public sealed class X11ProbeTests
{
    [XFact]
    public void The_probe_keeps_one_connection_until_released_and_none_for_a_display_that_does_not_answer()
    {
        using var x = Xvfb.Start();
        try
        {
            Assert.True(X11Display.Answers(x.Display));
            Assert.True(X11Display.HoldsProbe);
            Assert.True(X11Display.Answers(x.Display));
            X11Display.ReleaseProbe();
            Assert.False(X11Display.HoldsProbe);

            // No server has this number: the answer is no, and nothing is left open.
            Assert.False(X11Display.Answers(":4711"));
            Assert.False(X11Display.HoldsProbe);
        }
        finally
        {
            X11Display.ReleaseProbe();
        }
    }
}
