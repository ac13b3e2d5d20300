/*
 * Computes every clip from formulas. RegisterAll walks Names, Create picks a length and a wave
 * function for each, and Clip calls that function once per sample with the time and the clip
 * length, both in seconds. The helpers depend on their arguments alone, so no state carries over
 * between samples.
 */
using HexPop.Runtime;

namespace HexPop.Hosting;

/// <summary>
/// The game's sounds, synthesised at start-up (no recordings ship) and registered under "Sound/" + name so
/// the asset loader finds them like any other resource.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    public static readonly string[] Names = { "click", "pop", "merge", "bomb", "coin", "win", "lose", "bgm" };

    public static void RegisterAll()
    {
        foreach (var name in Names)
        {
            Resources.Register("Sound/" + name, Create(name));
        }
    }

    /// <summary>
    /// A name without an arm gets 0.05 seconds of silence, not an error, so a new entry in Names
    /// needs an arm here too.
    /// </summary>
    public static AudioClip Create(string name) => name switch
    {
        "click" => Clip(name, 0.06f, (t, _) => Tone(t, 900f, 0.05f) * 0.5f),
        "pop" => Clip(name, 0.14f, (t, d) => Sweep(t, 500f, 1100f, d) * Decay(t, 25f) * 0.6f),
        "merge" => Clip(name, 0.3f, (t, _) => (Tone(t, 660f, 0.3f) + (0.6f * Tone(t, 990f, 0.3f))) * Decay(t, 10f) * 0.45f),
        "bomb" => Clip(name, 0.6f, (t, _) => Noise(t) * Decay(t, 6f) * 0.7f),
        "coin" => Clip(name, 0.25f, (t, _) => Tone(t, t < 0.07f ? 988f : 1319f, 0.25f) * Decay(t, 9f) * 0.45f),
        "win" => Clip(name, 0.9f, (t, _) => Arpeggio(t, 523.25f, 659.25f, 783.99f, 1046.5f) * 0.4f),
        "lose" => Clip(name, 0.9f, (t, _) => Arpeggio(t, 392f, 349.23f, 311.13f, 261.63f) * 0.4f),
        "bgm" => Clip(name, 8f, (t, _) => Pad(t) * 0.22f),
        _ => Clip(name, 0.05f, (_, _) => 0f),
    };

    private static AudioClip Clip(string name, float seconds, Func<float, float, float> wave)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new short[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;

            // Short fades at both ends keep the speaker from clicking.
            var edge = MathF.Min(1f, MathF.Min(t / 0.004f, (seconds - t) / 0.01f));
            // The clamp comes before the cast because a wave can pass 1 (bomb's noise peaks near
            // 1.5 * 0.7) and would then not fit a short.
            samples[i] = (short)(Math.Clamp(wave(t, seconds) * edge, -1f, 1f) * short.MaxValue);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private static float Tone(float t, float hz, float length) => MathF.Sin(2f * MathF.PI * hz * t) * (t < length ? 1f : 0f);

    /// <summary>
    /// Phase is the integral of pitch, hence the 0.5: pop ends at 500 + 600 = 1100 Hz, where
    /// without it the pitch would reach 1700.
    /// </summary>
    private static float Sweep(float t, float from, float to, float length) =>
        MathF.Sin(2f * MathF.PI * (from + ((to - from) * 0.5f * t / length)) * t);

    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    private static float Noise(float t)
    {
        // Deterministic noise so the clip is the same every run, low-passed by the decay.
        var x = MathF.Sin(t * 12.9898f * 43758.5453f) * 43758.5453f;
        return ((x - MathF.Floor(x)) * 2f) - 1f + (0.5f * MathF.Sin(2f * MathF.PI * 60f * t));
    }

    private static float Arpeggio(float t, float a, float b, float c, float d)
    {
        // Notes start every 0.18 seconds: t = 0.5 gives step 2 and local 0.14. In a 0.9 second
        // clip, step 4 strikes d again at 0.72 with a fresh decay.
        var step = (int)(t / 0.18f);
        var hz = step switch { 0 => a, 1 => b, 2 => c, _ => d };
        var local = t - (step * 0.18f);
        return MathF.Sin(2f * MathF.PI * hz * t) * Decay(local, step >= 3 ? 3f : 8f);
    }

    private static float Pad(float t)
    {
        // Four bars of a soft I-vi-IV-V progression; the loop point falls on a bar line.
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392f },
            new[] { 220f, 261.63f, 329.63f },
            new[] { 174.61f, 220f, 261.63f },
            new[] { 196f, 246.94f, 293.66f },
        };
        var bar = (int)(t / 2f) % 4;
        var local = t - (MathF.Floor(t / 2f) * 2f);
        // Reaches zero at both ends of each 2 second bar, so the chord changes while it is silent.
        var env = MathF.Min(1f, local / 0.3f) * MathF.Min(1f, (2f - local) / 0.3f);
        var sum = 0f;
        foreach (var hz in chords[bar])
        {
            sum += MathF.Sin(2f * MathF.PI * hz * t) + (0.3f * MathF.Sin(4f * MathF.PI * hz * t));
        }

        // Plucks a chord note an octave up every half second: t = 5.2 gives bar 2, local 1.2 and
        // index 2, so 261.63 doubles to 523.26 Hz.
        var pluck = MathF.Sin(2f * MathF.PI * chords[bar][(int)(local / 0.5f) % 3] * 2f * t) * Decay(local % 0.5f, 7f);
        return ((sum / 4f) * env) + (0.35f * pluck);
    }
}
