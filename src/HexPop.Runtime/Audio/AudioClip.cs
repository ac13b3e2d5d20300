namespace HexPop.Runtime;

/// <summary>
/// A sound as 16-bit PCM. The game ships no recordings: clips are synthesised at start-up and registered
/// under their resource path, so they exist (and have a length) headless as well as with a device.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels));
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples when stereo.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Opaque slot for the audio backend's converted buffer, so each clip is uploaded once.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
