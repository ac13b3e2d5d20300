namespace HexPop.Runtime;

/// <summary>A player of clips on a scene object: background music (looping) or effects.</summary>
public sealed class AudioSource : Component
{
    private float _time;
    private float _oneShotRemaining;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>
    /// The player's level for this source, on top of <see cref="Volume"/>: fades move the volume, the settings
    /// move the gain, so neither undoes the other.
    /// </summary>
    public float Gain { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip (or a one-shot) is sounding; paused sources are not playing.</summary>
    public bool IsPlaying => (Playing && !Paused) || _oneShotRemaining > 0f;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    /// <summary>What the output should play at: the source's volume and gain, the master volume, and mute.</summary>
    public float EffectiveVolume => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * Math.Clamp(Gain, 0f, 1f) * Math.Clamp(AudioSystem.MasterVolume, 0f, 1f);

    internal bool Playing { get; private set; }

    internal bool Paused { get; private set; }

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        Playing = true;
        Paused = false;
        _time = 0f;
        AudioSystem.Output?.Play(this);
    }

    public void Stop()
    {
        if (!Playing)
        {
            return;
        }

        Playing = false;
        Paused = false;
        _time = 0f;
        AudioSystem.Output?.Stop(this);
    }

    public void Pause()
    {
        if (!Playing || Paused)
        {
            return;
        }

        Paused = true;
        AudioSystem.Output?.Pause(this);
    }

    public void UnPause()
    {
        if (!Playing || !Paused)
        {
            return;
        }

        Paused = false;
        AudioSystem.Output?.Resume(this);
    }

    /// <summary>Plays a clip over whatever the source is playing, without changing <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            return;
        }

        _oneShotRemaining = Math.Max(_oneShotRemaining, clip.Length);
        AudioSystem.Output?.PlayOneShot(this, clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f));
    }

    /// <summary>Seconds until a one-shot or a clip that does not loop stops sounding; never for looping or stopped ones.</summary>
    internal double SecondsUntilEnd()
    {
        var next = _oneShotRemaining > 0f ? _oneShotRemaining : double.PositiveInfinity;
        if (Playing && !Paused && Clip != null && !(Loop && Clip.Length > 0f))
        {
            next = Math.Min(next, Math.Max(0f, Clip.Length - _time));
        }

        return next;
    }

    internal void Advance(float dt)
    {
        if (_oneShotRemaining > 0f)
        {
            _oneShotRemaining = Math.Max(0f, _oneShotRemaining - dt);
        }

        if (!Playing || Paused || Clip == null)
        {
            return;
        }

        _time += dt;
        var length = Clip.Length;
        if (_time < length)
        {
            return;
        }

        if (Loop && length > 0f)
        {
            _time %= length;
        }
        else
        {
            Playing = false;
            _time = 0f;
        }
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<AudioSystem>().Add(this);
        if (PlayOnAwake && !Playing)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        _oneShotRemaining = 0f;
        World.GetSystem<AudioSystem>().Remove(this);
    }
}
