using HexPop.Runtime;
using Microsoft.Xna.Framework.Audio;

namespace HexPop.Desktop.Audio;

/// <summary>
/// Plays the runtime's audio sources through MonoGame sound effects. If the machine has no sound device the
/// first attempt fails, one line is logged, and from then on everything is silent; the game never notices.
/// </summary>
public sealed class DesktopAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioSource, SoundEffectInstance> _voices = new();
    private bool _failed;

    /// <summary>True once the device has refused to play; all further calls are no-ops.</summary>
    public bool IsSilent => _failed;

    /// <summary>Checks for a device up front so a missing one is reported at start-up rather than on the first sound.</summary>
    public static DesktopAudioOutput Create()
    {
        var output = new DesktopAudioOutput();
        if (!SoundDeviceProbe.MayHaveOutput())
        {
            output._failed = true;
            Log.Warning("No audio device (no sound card or sound server found); sound is off");
            return output;
        }

        // Making any sound effect opens the device; a tiny silent one costs nothing.
        output.Guard(static () => new SoundEffect(new byte[4], 22050, AudioChannels.Mono).Dispose());
        return output;
    }

    public void Play(AudioSource source)
    {
        if (_failed || source.Clip == null)
        {
            return;
        }

        Guard(() =>
        {
            Stop(source);
            var effect = EffectOf(source.Clip);
            var voice = effect.CreateInstance();
            voice.IsLooped = source.Loop;
            voice.Volume = source.EffectiveVolume;
            voice.Play();
            _voices[source] = voice;
        });
    }

    public void Stop(AudioSource source)
    {
        if (_voices.Remove(source, out var voice))
        {
            Guard(() =>
            {
                voice.Stop();
                voice.Dispose();
            });
        }
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            Guard(voice.Pause);
        }
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            Guard(voice.Resume);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (_failed || volume <= 0f)
        {
            return;
        }

        Guard(() => EffectOf(clip).Play(Math.Clamp(volume, 0f, 1f), 0f, 0f));
    }

    public void Update(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            return;
        }

        if (voice.Volume != volume)
        {
            voice.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            voice.Dispose();
        }

        _voices.Clear();
    }

    private static SoundEffect EffectOf(AudioClip clip)
    {
        if (clip.BackendData is SoundEffect cached && !cached.IsDisposed)
        {
            return cached;
        }

        var bytes = new byte[clip.Samples.Length * 2];
        Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
        var effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        clip.BackendData = effect;
        return effect;
    }

    private void Guard(Action action)
    {
        if (_failed)
        {
            return;
        }

        try
        {
            action();
        }
        catch (InstancePlayLimitException)
        {
            // Too many effects at once: this one is dropped, the device is fine.
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            _failed = true;
            Log.Warning("No audio device (" + ex.GetType().Name + "); sound is off");
        }
    }
}
