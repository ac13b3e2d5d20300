/*
 * Drives the settings window by keys, gamepad and mouse, and checks that a change reaches the
 * store, the running services and the labels. The constructor begins the player services and
 * brings up the main state, so the tests begin on the start window. Input is written to the shared
 * input state and takes effect only when frames are stepped, which is why the helpers pair every
 * press with a release and a step. Values are read back from the static settings, the store and
 * the window requests rather than from the window alone.
 */
using HexPop.Desktop.Hosting;
using HexPop.Framework;
using HexPop.Framework.Currency;
using HexPop.Framework.Persistence;
using HexPop.Framework.Sound;
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.Storage;
using HexPop.Runtime.UI;
using HexPop.Tests.Game.Windows;

namespace HexPop.Tests.Player;

/// <summary>The settings window driven from the start window with keys only, as the services apply what it changes.</summary>
public sealed class SettingsWindowTests : HudTest
{
    /// <summary>
    /// Kept so that a test can begin the services again after it has set up something they apply
    /// settings to.
    /// </summary>
    private readonly PlayerServices services;

    /// <summary>
    /// The services begin before the main state is entered, and the 30 frames let the start window
    /// finish opening before a key is sent.
    /// </summary>
    public SettingsWindowTests()
    {
        services = new SceneObject("Player").AddComponent<PlayerServices>();
        services.Begin();
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Step(30);
    }

    private static SettingsWindow Settings => SettingsWindow.Instance!;

    /// <summary>
    /// Spelled with its namespace because plain Settings means the window property above in this
    /// class.
    /// </summary>
    private static ISettingsStore Store => Runtime.Storage.Settings.Store;

    /// <summary>
    /// One frame sees the key down and the next sees it up, so two calls with the same key count as
    /// two presses.
    /// </summary>
    private void Key(KeyCode key)
    {
        Input.State.PressKey(key);
        Step();
        Input.State.ReleaseAll();
        Step();
    }

    /// <summary>
    /// One step down in the start menu reaches the settings entry. The level state must still be
    /// Ready afterwards: the Enter that opened the window must not also have started the game.
    /// </summary>
    private void OpenFromStart()
    {
        Key(KeyCode.Down);
        Assert.Equal(StartMenu.SettingsFocus, StartMenu.Current!.Focus);
        Key(KeyCode.Enter);
        Step(30);
        Assert.True(Settings.hasOpen);
        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
    }

    /// <summary>
    /// Finds a row's caption by its object name, which stays the same in every language while the
    /// text it returns is translated.
    /// </summary>
    private static string Label(string row) => Child(Settings, "Panel/" + row + "/Label").GetComponent<Text>()!.Content;

    private static string Value(string row) => Child(Settings, "Panel/" + row + "/Value").GetComponent<Text>()!.Content;

    [Fact]
    public void Keys_reach_the_volume_and_the_language_and_each_change_is_stored_and_applied_at_once()
    {
        OpenFromStart();

        // The window opens with the music row in focus, so this key acts on the volume at once. A
        // step is 10, as the gamepad test shows by going from 80 to 90.
        Key(KeyCode.Right);
        Assert.Equal(80, Store.GetInt(PlayerSettings.MusicVolumeKey));
        Assert.Equal("80%", Value("Music"));

        // The row constants double as positions from the top: starting at row 0, as many presses
        // as the constant's value end on that row.
        for (var i = 0; i < SettingsWindow.Language; i++)
        {
            Key(KeyCode.Down);
        }

        Assert.Equal(SettingsWindow.Language, Settings.Focus);
        // Read before the change as well, so that the translated label below is proof of a switch
        // and not of the starting language.
        Assert.Equal("Music", Label("Music"));
        Key(KeyCode.Right);

        Assert.Equal("zh-Hans", Store.GetString(PlayerSettings.LanguageKey));
        Assert.Equal(GameLanguage.ChineseSimplified, GameText.Current);
        Assert.Equal("音乐", Label("Music"));
        Assert.Equal("简体中文", Value("Language"));
        // The window title is translated through the same change, although it is no part of the
        // settings window.
        Assert.Equal("HexPop - 第1关", WindowRequests.Title);

        // Escape closes it; the start window under it neither starts nor reopens the menu with that key.
        Key(KeyCode.Escape);
        Step(30);
        Assert.False(Settings.hasOpen);
        Assert.True(StartWindow.Instance!.hasOpen);
        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
        // The start window stayed open underneath, so its texts must have been replaced in place.
        Assert.Equal("设置", Child(StartWindow.Instance, "BtnSettings/Text").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Sound_frame_rate_and_full_screen_reach_the_players_and_the_window_as_they_change()
    {
        var sound = SoundMgr.Instance;
        // Creates the audio sources first and then begins the services again, so that they have
        // players to act on when the setters run.
        sound.Init();
        services.Begin();

        PlayerSettings.SetMusicVolume(30);
        PlayerSettings.SetEffectsVolume(50);
        PlayerSettings.SetFrameRate(0);
        PlayerSettings.SetFullscreen(true);

        // Volumes are stored as percentages and applied as fractions: 30 becomes 0.3 and 50
        // becomes 0.5, compared to three decimals.
        Assert.Equal(0.3f, sound.bgSource!.Gain, 3);
        Assert.Equal(0.5f, sound.soundSource!.Volume, 3);
        // A rate of 0 must be passed on as it is and not be replaced by a default.
        Assert.Equal(0, WindowRequests.FramesPerSecond);
        Assert.True(WindowRequests.Fullscreen);
    }

    [Fact]
    public void Reset_asks_first_cancel_keeps_everything_and_confirm_removes_only_the_progress()
    {
        // Sets up three kinds of data: progress that must go, a player setting that must stay, and
        // stored keys of other parts that must stay too.
        Levels.Level = 7;
        Levels.AllMergeCount = 90;
        CurrencyMgr.Instance.Gold = 12345;
        PlayerStats.AddShot();
        PlayerSettings.SetMusicVolume(40);
        LocalDataBuffer.SetDouble("GameTimeKey", 600);
        Store.SetString("PELIO_SDK_BALANCE", "42");
        Store.SetString("TOVASI_ATTRINFO", "{}");
        // Writes the buffered values out, because the checks after the reset read the store
        // directly.
        LocalDataBuffer.SaveAll();
        // The progress was changed behind the start window's back, so it has to be told before its
        // button can read CONTINUE.
        StartWindow.Instance!.RefreshProgress();
        Assert.Equal("CONTINUE", StartButtonLabel());
        OpenFromStart();

        // Up from the top wraps to BACK, once more is the reset; Enter asks, with CANCEL chosen.
        Key(KeyCode.Up);
        Key(KeyCode.Up);
        Key(KeyCode.Enter);
        Assert.True(Settings.IsConfirming);
        Assert.Equal(ProgressReset.WhatIsLost, Child(Settings, "Confirm/Panel/Body").GetComponent<Text>()!.Content);
        // This Enter lands on CANCEL, the choice the question opens with, so a double press on the
        // reset cannot wipe anything.
        Key(KeyCode.Enter);
        Assert.False(Settings.IsConfirming);
        Assert.Equal(7, Levels.Level);

        // Focus is still on the reset row after the cancel. Enter asks again, Left moves from
        // CANCEL to the confirming button, and the last Enter presses it.
        Key(KeyCode.Enter);
        Key(KeyCode.Left);
        Key(KeyCode.Enter);

        Assert.False(Settings.IsConfirming);
        // Level counts from 1, so a reset game is at level 1 while the merge count and the gold
        // are at 0.
        Assert.Equal((1, 0d, 0d), (Levels.Level, Levels.AllMergeCount, CurrencyMgr.Instance.Gold));
        Assert.False(StartWindow.HasProgress());
        Assert.Equal(0d, PlayerStats.Shots);
        // Goes through the reset's own key list, so a key added there is checked here without a
        // change. Values read through the managers would not show whether a stored key was left
        // behind.
        foreach (var key in ProgressReset.ProgressKeys)
        {
            Assert.False(Store.HasKey(key), key + " survived the reset");
        }

        Assert.False(Store.HasKey(PlayerStats.ShotsKey));
        // From here on the checks are for what must survive: the volume, the play time and the two
        // foreign keys.
        Assert.Equal(40, Store.GetInt(PlayerSettings.MusicVolumeKey));
        Assert.Equal("600", Store.GetString("GameTimeKey"));
        Assert.Equal("42", Store.GetString("PELIO_SDK_BALANCE"));
        Assert.Equal("{}", Store.GetString("TOVASI_ATTRINFO"));

        // Back on the start window, it reads as a first start at once.
        Key(KeyCode.Escape);
        Step(30);
        Assert.False(Settings.hasOpen);
        Assert.Equal("START", StartButtonLabel());
        Assert.True(Child(StartWindow.Instance!, StartWindow.HelpPath).ActiveInHierarchy);
        Assert.False(Child(StartWindow.Instance!, "Records").ActiveSelf, "records of a reset game still shown");
    }

    private static string StartButtonLabel() => Child(StartWindow.Instance!, StartWindow.StartButtonPath + "/Text").GetComponent<Text>()!.Content;

    [Fact]
    public void A_window_resized_by_hand_shows_its_own_size_until_a_preset_is_chosen()
    {
        // The shown size is static and outlives the test, so it is put back in the finally block
        // even when an assertion fails.
        var before = WindowRequests.ShownSize;
        WindowRequests.ShownSize = (708, 1260);
        try
        {
            OpenFromStart();
            Assert.Equal("708 x 1260", Value("WindowSize"));

            // Down to the size row, then one step up from the nearest preset.
            Key(KeyCode.Down);
            Key(KeyCode.Down);
            Key(KeyCode.Down);
            // 708 x 1260 is not a preset itself, so the step has to be counted from the closest
            // one.
            Key(KeyCode.Right);
            Assert.Equal("900 x 1600", Value("WindowSize"));
        }
        finally
        {
            WindowRequests.ShownSize = before;
        }
    }

    [Fact]
    public void A_gamepad_reaches_the_settings_steps_once_per_stick_push_and_backs_out()
    {
        // The same route as with the keys: down to the settings entry, then A to open it.
        Pad(GamepadButtons.DPadDown);
        Pad(GamepadButtons.A);
        Step(30);
        Assert.True(Settings.hasOpen);

        Pad(GamepadButtons.DPadRight);
        Assert.Equal(80, PlayerSettings.MusicVolume);

        // A stick held to the right for half a second is one step; back to the middle and out again is another.
        Input.Gamepad.Report(true, new System.Numerics.Vector2(1f, 0f), GamepadButtons.None);
        Step(30);
        // The neutral report ends the push; without it the next deflection would count as the same
        // one.
        Input.Gamepad.Report(true, System.Numerics.Vector2.Zero, GamepadButtons.None);
        Step();
        Assert.Equal(90, PlayerSettings.MusicVolume);
        // Negative y is down here, moving the focus from the music row to the effects row below
        // it.
        Input.Gamepad.Report(true, new System.Numerics.Vector2(0f, -1f), GamepadButtons.None);
        Step(5);
        Input.Gamepad.Report(true, System.Numerics.Vector2.Zero, GamepadButtons.None);
        Step();
        Assert.Equal(SettingsWindow.Effects, Settings.Focus);

        Pad(GamepadButtons.B);
        Step(30);
        Assert.False(Settings.hasOpen);
        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
    }

    /// <summary>
    /// The empty report after the button is the release, so a second call with the same button is a
    /// new press.
    /// </summary>
    private void Pad(GamepadButtons button)
    {
        Input.Gamepad.Report(true, System.Numerics.Vector2.Zero, button);
        Step();
        Input.Gamepad.Report(true, System.Numerics.Vector2.Zero, GamepadButtons.None);
        Step();
    }

    [Fact]
    public void The_round_buttons_change_a_row_with_the_mouse()
    {
        OpenFromStart();

        // One click is one step: the effects volume lands on 90, and the music row's focus does
        // not redirect the click.
        Click(Child(Settings, "Panel/Effects/BtnLess").Transform);
        Click(Child(Settings, "Panel/FrameRate/BtnMore").Transform);

        Assert.Equal(90, PlayerSettings.EffectsVolume);
        Assert.Equal(120, PlayerSettings.FrameRate);
        Assert.Equal("120 fps", Value("FrameRate"));
    }
}
