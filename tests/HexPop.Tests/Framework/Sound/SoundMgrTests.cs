/*
 * Exercises background music, sound effects and the saved mute setting, then the synthesised clips
 * themselves. StartSound fetches the manager and calls Init, which creates the players and starts
 * the loop; Step then moves frames forward so that fades progress and effects finish. sourcesList
 * holds the effect players, so its length shows whether a sound got a new player, reused an idle
 * one or was suppressed.
 */
using HexPop.Framework.Bus;
using HexPop.Framework.Sound;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework.Sound;

public sealed class SoundMgrTests : WorldTest
{
    /// <summary>
    /// Kept in a field so that the mute test can hand the same settings to a second run.
    /// </summary>
    private readonly MemorySettingsStore store = new();

    public SoundMgrTests()
    {
        Settings.Use(store);
    }

    private static SoundMgr StartSound()
    {
        var mgr = SoundMgr.Instance;
        mgr.Init();
        return mgr;
    }

    [Fact]
    public void Init_builds_the_two_players_and_starts_the_background_loop_with_a_fade_in()
    {
        var mgr = StartSound();

        Assert.Same(mgr.bgSource!.SceneObject.Transform.Parent, mgr.Transform);
        Assert.Equal("musicBg", mgr.bgSource.Name);
        Assert.Equal("soundGo", mgr.soundGo!.Name);
        Assert.True(mgr.bgSource.Loop);
        Step(61);
        Assert.True(mgr.bgSource.IsPlaying);
        Assert.Equal(SoundNames.Background, mgr.bgSource.Clip!.Name);
        // After 61 steps the fade is still under way; 125 more are enough to bring the volume to
        // exactly 1.
        Assert.InRange(mgr.bgSource.Volume, 0.01f, 0.99f);
        Step(125);
        Assert.Equal(1f, mgr.bgSource.Volume);
        Assert.True(mgr.GetMusicLength() > 8f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void MusicStateChange_mutes_the_background_exactly_when_music_is_off(bool on, bool muted)
    {
        var mgr = StartSound();
        // The opposite state is sent first, so the message under test is a real change and the
        // result does not rest on the starting state.
        Send.SendMsg(SendType.MusicStateChange, new object[] { !on });

        Send.SendMsg(SendType.MusicStateChange, new object[] { on });

        Assert.Equal(muted, mgr.bgSource!.Mute);
        Assert.False(mgr.soundSource!.Mute);
    }

    [Fact]
    public void A_missing_tune_changes_nothing_and_is_looked_up_once()
    {
        var mgr = StartSound();
        // Lets the opening fade finish. A volume of 1 at the end then shows that the missing tune
        // did not leave the music faded out.
        Step(200);
        var before = mgr.bgSource!.Clip;

        mgr.PlayBgMusic("nope");
        mgr.PlayBgMusic("nope");
        Step(200);

        Assert.Same(before, mgr.bgSource.Clip);
        Assert.Equal(1f, mgr.bgSource.Volume);
        // Two requests leave a single log line, so the failed lookup is remembered.
        Assert.Single(LogCapture.Lines, l => l.Message.Contains("Sound/nope", StringComparison.Ordinal));
    }

    [Fact]
    public void Mute_is_remembered_for_the_next_launch()
    {
        var mgr = StartSound();
        mgr.SetMute(true);
        Assert.True(mgr.bgSource!.Mute);

        // A new run: fresh singletons and world over the same stored settings.
        SingletonRegistry.ResetAll();
        Settings.Use(store);
        // The object itself is discarded; only the effect of constructing it is wanted, and it
        // must come before the manager is created again.
        _ = new World();
        var next = StartSound();

        Assert.True(next.IsMute);
        Assert.True(next.bgSource!.Mute);
        next.PlaySound(SoundNames.Shot);
        // While muted, a request does not even create a player.
        Assert.Empty(next.sourcesList);

        next.SetMute(false);
        next.PlaySound(SoundNames.Shot);
        Assert.True(Assert.Single(next.sourcesList).IsPlaying);
        // The default of -1 would show up if the key were missing, so 0 proves that the unmuted
        // state was written.
        Assert.Equal(0, store.GetInt(SoundMgr.MuteKey, -1));
    }

    [Fact]
    public void Overlapping_effects_get_their_own_players_and_idle_players_are_reused()
    {
        var mgr = StartSound();

        mgr.PlaySound(SoundNames.Shot);
        Step();
        mgr.PlaySound(SoundNames.Land);
        Assert.Equal(2, mgr.sourcesList.Count);

        // Sixty steps let both effects end, so the next one takes over the first player in the
        // list.
        Step(60);
        mgr.PlaySound(SoundNames.Merge(3));
        Assert.Equal(2, mgr.sourcesList.Count);
        Assert.Equal(SoundNames.Merge(3), mgr.sourcesList[0].Clip!.Name);
    }

    [Fact]
    public void The_same_effect_asked_twice_in_a_frame_sounds_once()
    {
        var mgr = StartSound();

        mgr.PlaySound(SoundNames.Drop);
        // No Step separates the calls, so they fall in the same frame and the second is ignored.
        mgr.PlaySound(SoundNames.Drop);

        Assert.Single(mgr.sourcesList);
    }

    [Fact]
    public void Merge_sounds_climb_with_the_chain_and_long_chains_share_the_top_clip()
    {
        // The chain length is held between 1 and 8: 0 gives merge_1 and 30 gives merge_8. The
        // limit matters because no merge_9 clip exists, as the last assertion shows.
        Assert.Equal("merge_1", SoundNames.Merge(0));
        Assert.Equal("merge_1", SoundNames.Merge(1));
        Assert.Equal("merge_8", SoundNames.Merge(30));
        foreach (var name in SoundSynth.AllNames())
        {
            var clip = SoundSynth.Create(name);
            Assert.NotNull(clip);
            Assert.True(clip!.Length > 0.05f, name);
        }

        Assert.True(Pitch(SoundSynth.Create(SoundNames.Merge(8))!) > Pitch(SoundSynth.Create(SoundNames.Merge(1))!) * 1.5f);
        Assert.Null(SoundSynth.Create("merge_9"));
    }

    /// <summary>Zero crossings per second over the clip's first 0.1 s: a rough pitch.</summary>
    private static float Pitch(AudioClip clip)
    {
        // A tenth of a second in samples; the clip must hold at least this many.
        var n = clip.SampleRate / 10;
        var crossings = 0;
        for (var i = 1; i < n; i++)
        {
            if ((clip.Samples[i - 1] < 0) != (clip.Samples[i] < 0))
            {
                crossings++;
            }
        }

        // Times 10 turns a tenth of a second into a full one, and a wave crosses zero twice per
        // cycle. For example, 88 crossings give 440 cycles per second.
        return crossings * 10f / 2f;
    }
}
