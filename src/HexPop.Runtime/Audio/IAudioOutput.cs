namespace HexPop.Runtime;

/// <summary>
/// Where audio sources send their sound. The desktop backend installs one on <see cref="AudioSystem"/>;
/// without it (headless, no device) sources keep their timing and state but are silent.
/// </summary>
public interface IAudioOutput
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Called once a frame for every playing source so volume and mute changes (fades) are heard.</summary>
    void Update(AudioSource source, float volume);
}
