/*
 * Checks how audio sources keep time, combine their volumes and reach an output. Time passes only
 * when a test steps its world, so positions can be worked out from the step count and no sound
 * device is needed. Scene objects are not handed a world, so each test creates one before its
 * sources. The master volume and the output are static, and the tests that change them put them
 * back in a finally block.
 */
using HexPop.Runtime;

namespace HexPop.EndToEnd.Headless;

public sealed class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second one sample lasts a millisecond, so Clip(0.5f) holds 500 samples of
    /// silence.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("tone", new short[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_clip_plays_for_its_length_without_any_device()
    {
        var world = new World();
        var source = new SceneObject("player").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);

        source.Play();
        // Four steps reach 0.4 s, inside the 0.5 s clip; the two further steps below reach 0.6 s,
        // past its end.
        world.Run(4, 0.1f);
        Assert.True(source.IsPlaying);
        world.Run(2, 0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_keeps_playing_and_pause_holds_the_position()
    {
        var world = new World();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);
        source.Loop = true;

        source.Play();
        // Twelve steps make 1.2 s: two full passes of 0.5 s and 0.2 s into the third, which is the
        // position expected below.
        world.Run(12, 0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 0.01f);

        source.Pause();
        // These steps would move a playing source to 0.5 s, so an unchanged 0.2 s shows that the
        // pause holds the position.
        world.Run(3, 0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 0.01f);

        source.UnPause();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Mute_gain_and_master_volume_reach_the_output_volume()
    {
        _ = new World();
        var source = new SceneObject("fx").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        var master = AudioSystem.MasterVolume;
        try
        {
            AudioSystem.MasterVolume = 0.5f;
            Assert.Equal(0.25f, source.EffectiveVolume, 0.0001f);

            // The player's level rides on top of the volume a fade moves: neither undoes the other.
            source.Gain = 0.4f;
            // Volume 0.5 times gain 0.4 times master 0.5 gives 0.1; raising the volume to 1 then
            // gives 0.2.
            Assert.Equal(0.1f, source.EffectiveVolume, 0.0001f);
            source.Volume = 1f;
            Assert.Equal(0.2f, source.EffectiveVolume, 0.0001f);
            // A gain above 1 counts as 1: the result is 1 times 1 times 0.5, not 3.5.
            source.Gain = 7f;
            Assert.Equal(0.5f, source.EffectiveVolume, 0.0001f);
            source.Mute = true;
            Assert.Equal(0f, source.EffectiveVolume);
        }
        finally
        {
            AudioSystem.MasterVolume = master;
        }
    }

    [Fact]
    public void Sources_already_playing_start_on_a_device_connected_later()
    {
        var world = new World();
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.Clip = Clip(5f);
        music.Play();
        var paused = new SceneObject("paused").AddComponent<AudioSource>();
        paused.Clip = Clip(5f);
        paused.Play();
        paused.Pause();
        var output = new RecordingOutput();
        try
        {
            // Connected only after both sources have changed state, so the output has missed the
            // original Play and Pause calls and must learn the state from the step that follows.
            world.GetSystem<AudioSystem>().Connect(output);
            world.Step(0.1f);

            // Filtering on "play" leaves out the volume updates, and the exact match also proves
            // that the paused source was not started.
            Assert.Equal(new[] { "play music" }, output.Calls.Where(c => c.StartsWith("play", StringComparison.Ordinal)));
            Assert.Contains("volume music", output.Calls);
        }
        finally
        {
            AudioSystem.Output = null;
        }
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing()
    {
        _ = new World();
        var source = new SceneObject("empty").AddComponent<AudioSource>();
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Notes each call as a verb and the source's name, in call order, so tests can compare plain
    /// strings.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();

        public void Play(AudioSource source) => Calls.Add("play " + source.Name);

        public void Stop(AudioSource source) => Calls.Add("stop " + source.Name);

        public void Pause(AudioSource source) => Calls.Add("pause " + source.Name);

        public void Resume(AudioSource source) => Calls.Add("resume " + source.Name);

        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Calls.Add("shot " + source.Name);

        public void Update(AudioSource source, float volume) => Calls.Add("volume " + source.Name);
    }
}
