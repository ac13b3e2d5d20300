namespace HexPop.Runtime;

/// <summary>
/// Keeps the playing time of every audio source, so <see cref="AudioSource.IsPlaying"/> answers the same with
/// or without a sound device, and forwards volume changes to the installed output.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly List<AudioSource> _sources = new();

    /// <summary>The sound device, or null for silence. Shared by every world of the process.</summary>
    public static IAudioOutput? Output { get; set; }

    /// <summary>Master volume from 0 to 1 applied on top of each source (0 when the player mutes the game).</summary>
    public static float MasterVolume { get; set; } = 1f;

    public WorldPhase Phase => WorldPhase.EndOfFrame;

    public IReadOnlyList<AudioSource> Sources => _sources;

    public void Step(World world)
    {
        var dt = world.UnscaledDeltaTime;
        var output = Output;
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            s.Advance(dt);
            if (output != null && s.IsPlaying)
            {
                output.Update(s, s.EffectiveVolume);
            }
        }
    }

    /// <summary>
    /// Real seconds until a sound ends on its own (a clip that does not loop, a one-shot): its playing time
    /// then flips. Looping music needs no step; the device plays it.
    /// </summary>
    public double NextWorkIn(World world)
    {
        var next = double.PositiveInfinity;
        for (var i = 0; i < _sources.Count; i++)
        {
            next = Math.Min(next, _sources[i].SecondsUntilEnd());
        }

        return next;
    }

    /// <summary>
    /// Installs the sound device and starts on it whatever is already playing: scenes are built, and their
    /// music started, before the window (and so the device) exists.
    /// </summary>
    public void Connect(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Output = output;
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Playing && !s.Paused)
            {
                output.Play(s);
            }
        }
    }

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);
}
