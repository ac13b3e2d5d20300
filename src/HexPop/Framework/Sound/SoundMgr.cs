using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Framework.Pool;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Framework.Sound;

/// <summary>
/// Background music and sound effects. Lives on the launcher's object: a looping player on the child
/// "musicBg", the effect player on the child "soundGo", and extra effect players made on demand so that
/// overlapping effects do not cut each other off. The player's mute choice is kept in the stored settings.
/// </summary>
public sealed class SoundMgr : SingletonComponent<SoundMgr>
{
    /// <summary>Stored setting: 1 while the player has turned all sound off.</summary>
    public const string MuteKey = "SoundMute";

    public AudioSource? bgSource;
    public AudioSource? soundSource;
    public SceneObject? soundGo;
    public readonly List<AudioSource> sourcesList = new();

    // A missing clip is cached as null so it is looked up once only.
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly BroadcastCallBack onMusicStateChange;
    private Tween? bgFade;
    private bool musicOn = true;
    private bool isMute;
    private bool isInit;
    private string? lastSound;
    private int lastSoundFrame = -1;

    // The initialised manager, for callers that must not create one (game code running in tests without sound).
    private static SoundMgr? active;

    public SoundMgr()
    {
        onMusicStateChange = OnMusicStateChange;
    }

    /// <summary>Plays an effect if the sound manager is running; does nothing (and creates nothing) otherwise.</summary>
    public static void Play(string name)
    {
        var mgr = active;
        if (mgr != null && IsAlive(mgr))
        {
            mgr.PlaySound(name);
        }
    }

    /// <summary>All sound off, as the player chose it (stored).</summary>
    public bool IsMute => isMute;

    public void Init()
    {
        if (isInit)
        {
            return;
        }

        isInit = true;
        if (active == null)
        {
            SingletonRegistry.Register(static () => active = null);
        }

        active = this;
        SoundSynth.RegisterAll();

        var bg = new SceneObject("musicBg", Transform);
        bgSource = bg.AddComponent<AudioSource>();
        bgSource.Loop = true;

        soundGo = new SceneObject("soundGo", Transform);
        soundSource = soundGo.AddComponent<AudioSource>();

        Send.RegisterMsg(SendType.MusicStateChange, onMusicStateChange);

        isMute = LocalSave.GetBool(MuteKey, false);
        ApplyMute();

        // The game has one tune; it starts with the sound system and loops for the whole run.
        PlayBgMusic(SoundNames.Background);
    }

    /// <summary>Payload [0]: music on (true) or off (false).</summary>
    public void OnMusicStateChange(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not bool on)
        {
            Log.Warning("MusicStateChange without a bool payload");
            return;
        }

        musicOn = on;
        ApplyMute();
    }

    /// <summary>Turns all sound off or on and remembers the choice for the next launch.</summary>
    public void SetMute(bool mute)
    {
        LocalSave.SetBool(MuteKey, mute);
        if (isMute == mute)
        {
            return;
        }

        isMute = mute;
        ApplyMute();
    }

    public void ToggleMute() => SetMute(!isMute);

    /// <summary>Fades the current tune out, switches to the named clip and fades it in.</summary>
    public void PlayBgMusic(string name)
    {
        var clip = GetClip(name);
        if (clip == null || bgSource == null)
        {
            return;
        }

        var source = bgSource;
        bgFade?.Kill();
        bgFade = Sequence.Create()
            .Append(Tween.To(() => source.Volume, v => source.Volume = v, 0f, 1f))
            .AppendCallback(() =>
            {
                source.Clip = clip;
                source.Play();
            })
            .Append(Tween.To(() => source.Volume, v => source.Volume = v, 1f, 2f))
            .SetTarget(source);
    }

    /// <summary>The cached clip, or loads it once; a clip that is missing stays missing.</summary>
    public AudioClip? GetClip(string name)
    {
        if (clips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        clip = LocalAssetMgr.Instance.Load_Music(name);
        clips[name] = clip;
        return clip;
    }

    public float GetMusicLength() => bgSource?.Clip?.Length ?? 0f;

    public void SetMusicVol(float volume)
    {
        if (bgSource != null)
        {
            bgSource.Volume = volume;
        }
    }

    public void SetSoundVo(float volume)
    {
        if (soundSource != null)
        {
            soundSource.Volume = volume;
        }
    }

    /// <summary>The first idle extra effect player, or a new one on "soundGo" when all are busy.</summary>
    public AudioSource GetAudioSource()
    {
        for (var i = 0; i < sourcesList.Count; i++)
        {
            if (!sourcesList[i].IsPlaying)
            {
                return sourcesList[i];
            }
        }

        var go = soundGo ?? SceneObject;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Mute = isMute;
        sourcesList.Add(source);
        return source;
    }

    /// <summary>
    /// Plays an effect on an idle player at the effect volume. Nothing while muted; the same effect asked
    /// for twice in one frame (several bubbles dropping at once) sounds once.
    /// </summary>
    public void PlaySound(string name)
    {
        if (isMute || !isInit)
        {
            return;
        }

        var frame = World.FrameCount;
        if (frame == lastSoundFrame && string.Equals(name, lastSound, StringComparison.Ordinal))
        {
            return;
        }

        var clip = GetClip(name);
        if (clip == null)
        {
            return;
        }

        lastSound = name;
        lastSoundFrame = frame;
        var source = GetAudioSource();
        source.Volume = soundSource?.Volume ?? 1f;
        source.Clip = clip;
        source.Play();
    }

    protected override void OnDestroy()
    {
        if (isInit)
        {
            Send.UnregisterMsg(SendType.MusicStateChange, onMusicStateChange);
        }

        bgFade?.Kill();
        if (ReferenceEquals(active, this))
        {
            active = null;
        }
    }

    private void ApplyMute()
    {
        if (bgSource != null)
        {
            bgSource.Mute = isMute || !musicOn;
        }

        if (soundSource != null)
        {
            soundSource.Mute = isMute;
        }

        for (var i = 0; i < sourcesList.Count; i++)
        {
            sourcesList[i].Mute = isMute;
            if (isMute)
            {
                sourcesList[i].Stop();
            }
        }
    }
}
