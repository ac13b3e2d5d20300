namespace HexPop.Desktop.Audio;

/// <summary>
/// Tells, before OpenAL is touched, whether a Linux machine has anywhere to send sound: a sound card under
/// /dev/snd, an OSS device, or a PulseAudio or PipeWire server. Without one, opening the device only makes
/// ALSA print its own errors on the player's console, so the game goes silent with its one warning instead.
/// An explicit ALSOFT_DRIVERS choice is always honoured and skips the probe.
/// </summary>
public static class SoundDeviceProbe
{
    public static bool MayHaveOutput() =>
        MayHaveOutput(Environment.GetEnvironmentVariable, Directory.Exists, File.Exists, Directory.GetFiles);

    /// <summary>The probe with its machine lookups passed in, so it can be tested on any machine.</summary>
    public static bool MayHaveOutput(
        Func<string, string?> env,
        Func<string, bool> dirExists,
        Func<string, bool> fileExists,
        Func<string, string, string[]> listFiles)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(env("ALSOFT_DRIVERS")) || !string.IsNullOrEmpty(env("PULSE_SERVER")))
        {
            return true;
        }

        if (dirExists("/dev/snd") && listFiles("/dev/snd", "pcmC*").Length > 0)
        {
            return true;
        }

        if (fileExists("/dev/dsp"))
        {
            return true;
        }

        var runtimeDir = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (fileExists(Path.Combine(runtimeDir, "pulse", "native")) || fileExists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return true;
        }

        // A system-wide PulseAudio (common on headless boxes and containers).
        return fileExists("/run/pulse/native") || fileExists("/var/run/pulse/native");
    }
}
