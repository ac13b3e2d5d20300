using HexPop.Runtime;

namespace HexPop.Framework.Sound;

/// <summary>
/// Builds the game's sounds as 16-bit PCM. No recordings ship with the game, so every clip is synthesised
/// from sines, glides and filtered noise; the noise is seeded so a clip is identical on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    private const float Tau = MathF.PI * 2f;

    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);
    private static Task? making;

    /// <summary>Every name the game plays, in a fixed order.</summary>
    public static IEnumerable<string> AllNames()
    {
        yield return SoundNames.Background;
        yield return SoundNames.Press;
        yield return SoundNames.Shot;
        yield return SoundNames.Land;
        yield return SoundNames.Drop;
        yield return SoundNames.Bomb;
        yield return SoundNames.LevelUp;
        for (var i = 1; i <= SoundNames.MergeSteps; i++)
        {
            yield return SoundNames.Merge(i);
        }
    }

    /// <summary>
    /// Starts making every clip on a worker thread (the tune alone takes a tenth of a second), so the start-up
    /// that registers them later finds them made while the window was opening. Call once, before the world runs.
    /// </summary>
    public static void MakeInBackground()
    {
        making ??= Task.Run(static () =>
        {
            foreach (var name in AllNames())
            {
                Made[name] = Create(name)!;
            }
        });
    }

    /// <summary>
    /// Registers every game sound under "Sound/" + name unless something else already provides that path.
    /// Clips are built once per process, so a fresh resource table (tests) re-registers at no cost.
    /// </summary>
    public static void RegisterAll()
    {
        try
        {
            making?.Wait();
        }
        catch (AggregateException ex)
        {
            // Whatever the worker did not make is made below.
            Log.Warning("sounds made in the background failed: " + ex.InnerException?.Message);
        }

        foreach (var name in AllNames())
        {
            var path = "Sound/" + name;
            if (Resources.IsRegistered(path))
            {
                continue;
            }

            if (!Made.TryGetValue(name, out var clip))
            {
                clip = Create(name)!;
                Made[name] = clip;
            }

            Resources.Register(path, clip);
        }
    }

    /// <summary>The clip for one of the <see cref="SoundNames"/>, or null for a name the game does not use.</summary>
    public static AudioClip? Create(string name)
    {
        if (name.StartsWith("merge_", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var step))
        {
            return step is >= 1 and <= SoundNames.MergeSteps ? Merge(name, step) : null;
        }

        return name switch
        {
            SoundNames.Background => Background(),
            SoundNames.Press => Press(),
            SoundNames.Shot => Shot(),
            SoundNames.Land => Land(),
            SoundNames.Drop => Drop(),
            SoundNames.Bomb => Bomb(),
            SoundNames.LevelUp => LevelUp(),
            _ => null,
        };
    }

    private static AudioClip Press()
    {
        var buf = Buffer(0.08f);
        var noise = new Noise(11);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = 1500f - (5000f * t);
            buf[i] = (MathF.Sin(Tau * hz * t) * MathF.Exp(-55f * t) * 0.5f) + (noise.Next() * MathF.Exp(-400f * t) * 0.15f);
        }

        return Finish(SoundNames.Press, buf, 0.55f);
    }

    private static AudioClip Shot()
    {
        // A rising "fwip": the bubble leaves the shooter.
        var buf = Buffer(0.2f);
        var noise = new Noise(23);
        var phase = 0f;
        var low = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = 360f + (2600f * t);
            phase += Tau * hz / SampleRate;
            low += 0.25f * (noise.Next() - low);
            var env = Attack(t, 0.006f) * MathF.Exp(-16f * t);
            buf[i] = ((MathF.Sin(phase) * 0.6f) + (low * 0.5f)) * env;
        }

        return Finish(SoundNames.Shot, buf, 0.42f);
    }

    private static AudioClip Land()
    {
        // A soft wooden "tock" as the bubble settles into its cell.
        var buf = Buffer(0.16f);
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = 180f + (140f * MathF.Exp(-40f * t));
            phase += Tau * hz / SampleRate;
            var env = Attack(t, 0.002f) * MathF.Exp(-32f * t);
            buf[i] = (MathF.Sin(phase) + (0.25f * MathF.Sin(phase * 2.7f))) * env;
        }

        return Finish(SoundNames.Land, buf, 0.5f);
    }

    private static AudioClip Merge(string name, int step)
    {
        // A bubbly pop that climbs a whole tone per chain step, so a long combo audibly builds up.
        var baseHz = 440f * MathF.Pow(2f, (step - 1) * 2f / 12f);
        var buf = Buffer(0.34f);
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = baseHz * (1f + (0.3f * (1f - MathF.Exp(-60f * t))));
            phase += Tau * hz / SampleRate;
            var env = Attack(t, 0.004f) * MathF.Exp(-9f * t);
            buf[i] = (MathF.Sin(phase) + (0.35f * MathF.Sin(phase * 1.5f)) + (0.18f * MathF.Sin(phase * 2f))) * env;
        }

        return Finish(name, buf, 0.5f);
    }

    private static AudioClip Drop()
    {
        // A falling glide for bubbles that lose their hold.
        var buf = Buffer(0.36f);
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = 250f + (450f * MathF.Exp(-9f * t));
            phase += Tau * hz / SampleRate;
            var env = Attack(t, 0.005f) * MathF.Exp(-7f * t);
            buf[i] = (MathF.Sin(phase) + (0.2f * MathF.Sin(phase * 2f))) * env;
        }

        return Finish(SoundNames.Drop, buf, 0.36f);
    }

    private static AudioClip Bomb()
    {
        var buf = Buffer(0.9f);
        var noise = new Noise(97);
        var phase = 0f;
        var low = 0f;
        var lower = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = 38f + (50f * MathF.Exp(-6f * t));
            phase += Tau * hz / SampleRate;
            var n = noise.Next();
            low += 0.12f * (n - low);
            lower += 0.04f * (low - lower);
            var thump = MathF.Sin(phase) * MathF.Exp(-4.5f * t);
            var rumble = lower * 3f * MathF.Exp(-4f * t);
            var crack = n * MathF.Exp(-90f * t) * 0.6f;
            buf[i] = (thump + rumble + crack) * Attack(t, 0.002f);
        }

        return Finish(SoundNames.Bomb, buf, 0.8f);
    }

    private static AudioClip LevelUp()
    {
        // A bright rising arpeggio that ends on a held chord.
        var buf = Buffer(1.2f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.09f;
            var decay = n == notes.Length - 1 ? 2.6f : 4f;
            AddBell(buf, start, buf.Length / (float)SampleRate - start, notes[n], decay, 1f);
        }

        return Finish(SoundNames.LevelUp, buf, 0.42f);
    }

    private static AudioClip Background()
    {
        // Four bars of a calm Cmaj7 - Am9 - Fmaj7 - G6 progression, four seconds each. Every note is rendered
        // around the loop's end back to its start, so the loop point cannot click.
        const float bar = 4f;
        float[][] chords =
        {
            new[] { 130.81f, 196f, 329.63f, 493.88f },
            new[] { 110f, 164.81f, 261.63f, 493.88f },
            new[] { 87.31f, 174.61f, 261.63f, 329.63f },
            new[] { 98f, 146.83f, 246.94f, 329.63f },
        };
        int[][] melody =
        {
            new[] { 2, 3, 1, 3, 2, 1, 3, 2 },
            new[] { 3, 2, 1, 2, 3, 1, 2, 3 },
            new[] { 2, 3, 2, 1, 3, 2, 3, 1 },
            new[] { 3, 1, 2, 3, 2, 3, 1, 2 },
        };

        var length = (int)(bar * chords.Length * SampleRate);
        var buf = new float[length];
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * bar;
            for (var v = 0; v < chords[c].Length; v++)
            {
                AddPad(buf, start, bar, chords[c][v], v == 0 ? 0.55f : 0.32f);
            }

            // A soft bell every half bar-beat, on the chord's upper tones an octave up.
            for (var b = 0; b < 8; b++)
            {
                var hz = chords[c][melody[c][b]] * 2f;
                AddBell(buf, start + (b * 0.5f), 1.6f, hz, 3.2f, b % 2 == 0 ? 0.22f : 0.14f);
            }
        }

        // Round off the highs so the loop sits quietly under the effects; run twice so the filter state wraps.
        var state = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < buf.Length; i++)
            {
                state += 0.35f * (buf[i] - state);
                if (pass == 1)
                {
                    buf[i] = state;
                }
            }
        }

        return ToClip(SoundNames.Background, buf, 0.3f, fadeEdges: false);
    }

    /// <summary>A slow-swelling sine pad held for <paramref name="hold"/> seconds with a crossfading tail.</summary>
    private static void AddPad(float[] buf, float start, float hold, float hz, float gain)
    {
        const float fade = 1.2f;
        var total = hold + fade;
        var n = (int)(total * SampleRate);
        var first = (int)(start * SampleRate);
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)SampleRate;
            var env = MathF.Min(1f, t / fade) * MathF.Min(1f, (total - t) / fade);
            var wobble = 1f + (0.08f * MathF.Sin(Tau * 0.25f * t));
            var s = (MathF.Sin(Tau * hz * t) + (0.2f * MathF.Sin(Tau * hz * 2f * t))) * env * wobble * gain;
            buf[(first + k) % buf.Length] += s;
        }
    }

    /// <summary>A struck bell tone (fundamental plus soft overtones), wrapping around the buffer's end.</summary>
    private static void AddBell(float[] buf, float start, float seconds, float hz, float decay, float gain)
    {
        var n = (int)(seconds * SampleRate);
        var first = (int)(start * SampleRate);
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)SampleRate;
            var env = Attack(t, 0.004f) * MathF.Exp(-decay * t) * MathF.Min(1f, (seconds - t) / 0.05f);
            var s = MathF.Sin(Tau * hz * t) + (0.3f * MathF.Sin(Tau * hz * 2f * t) * MathF.Exp(-3f * t)) + (0.08f * MathF.Sin(Tau * hz * 3.01f * t));
            buf[(first + k) % buf.Length] += s * env * gain;
        }
    }

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static AudioClip Finish(string name, float[] buf, float peak) => ToClip(name, buf, peak, fadeEdges: true);

    /// <summary>Normalises to <paramref name="peak"/> and converts; short edge fades keep speakers from clicking.</summary>
    private static AudioClip ToClip(string name, float[] buf, float peak, bool fadeEdges)
    {
        var max = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(buf[i]));
        }

        var scale = max > 0f ? peak / max : 0f;
        var samples = new short[buf.Length];
        var fadeIn = SampleRate * 0.002f;
        var fadeOut = SampleRate * 0.012f;
        for (var i = 0; i < buf.Length; i++)
        {
            var v = buf[i] * scale;
            if (fadeEdges)
            {
                v *= MathF.Min(1f, MathF.Min(i / fadeIn, (buf.Length - 1 - i) / fadeOut));
            }

            samples[i] = (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Seeded white noise in [-1, 1] (xorshift), so clips never depend on the game's random source.</summary>
    private struct Noise
    {
        private uint _state;

        public Noise(uint seed)
        {
            _state = seed * 2654435761u;
            if (_state == 0)
            {
                _state = 1;
            }
        }

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
