/*
 * Runs SoundDeviceProbe against imaginary Linux machines. Each case name fills in a fake
 * environment, file set and sound folder, which reach the probe as delegates, so the result does
 * not depend on the hardware of the test host.
 */
using HexPop.Desktop.Audio;

namespace HexPop.EndToEnd.Headless;

public sealed class SoundDeviceProbeTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("card", true)]
    [InlineData("dsp", true)]
    [InlineData("pulse-user", true)]
    [InlineData("pipewire", true)]
    [InlineData("pulse-system", true)]
    [InlineData("alsoft", true)]
    [InlineData("snd-without-pcm", false)]
    public void Finds_an_output_only_where_one_exists(string machine, bool expected)
    {
        // The paths are Linux ones; elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        var files = new HashSet<string>();
        var snd = new List<string>();
        var hasSnd = false;
        switch (machine)
        {
            case "card": hasSnd = true; snd.Add("/dev/snd/pcmC0D0p"); break;
            // The folder exists but lists no playback device, which must not count as an output.
            case "snd-without-pcm": hasSnd = true; break;
            case "dsp": files.Add("/dev/dsp"); break;
            case "pulse-user": files.Add("/run/user/1000/pulse/native"); break;
            case "pipewire": files.Add("/run/user/1000/pipewire-0"); break;
            case "pulse-system": files.Add("/run/pulse/native"); break;
            // An explicit driver choice is enough for a yes, even with no device files.
            case "alsoft": env["ALSOFT_DRIVERS"] = "null"; break;
        }

        var found = SoundDeviceProbe.MayHaveOutput(
            name => env.GetValueOrDefault(name),
            dir => dir == "/dev/snd" && hasSnd,
            files.Contains,
            (_, _) => snd.ToArray());
        Assert.Equal(expected, found);
    }
}
