using HexPop.Content.Templates;
using HexPop.Framework;
using HexPop.Framework.Persistence;
using HexPop.Framework.Windows;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.Runtime.UI;
using HexPop.Tests.Game.Windows;
using Microsoft.Data.Sqlite;

namespace HexPop.Tests.Framework.Persistence;

/// <summary>
/// Saves that start failing after the save loaded well (here another program holds the file's write lock):
/// the start window and the field say so in a line that stays until a save lands, then goes by itself.
/// </summary>
public sealed class SaveProblemNoticeTests : HudTest
{
    private const string Held = "Progress is not being saved: the save is held by another program.";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "hexpop-notice-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_save_failing_after_a_good_open_is_shown_in_game_until_the_next_save_lands()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.db");
        using var store = new SqliteSettingsStore(path, _ => { }, _ => { });
        store.RetryInterval = TimeSpan.Zero;
        Settings.Use(store);
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Step(30);
        var onStart = Line(StartWindow.Instance!);
        Assert.False(onStart.SceneObject.Transform.Parent!.SceneObject.ActiveSelf);

        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            other.Open();
            using var held = other.BeginTransaction(deferred: false);
            Settings.SetInt("LevelKey", 5);
            Assert.False(Settings.Save());
            Step();
            Assert.True(onStart.SceneObject.Transform.Parent!.SceneObject.ActiveSelf);
            Assert.Equal(Held, onStart.Content);

            Click(StartWindow.Instance!.Transform.Find(StartWindow.StartButtonPath)!);
            Step(30);
            var inGame = Line(Hud);
            // The retries every frame find the lock still held: the line stays.
            Assert.True(inGame.SceneObject.Transform.Parent!.SceneObject.ActiveSelf);
            Assert.Equal(Held, inGame.Content);
            held.Rollback();
        }

        // The driver's retry lands the save on a worker; the line goes with no one closing it.
        // The worker runs on its own clock, not the frames': on a busy machine 600 quick frames can pass
        // before its retry has even started, so wait in wall time.
        var inGameLine = Line(Hud);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (inGameLine.SceneObject.Transform.Parent!.SceneObject.ActiveSelf && DateTime.UtcNow < deadline)
        {
            Step();
            Thread.Sleep(5);
        }

        Assert.False(inGameLine.SceneObject.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(Settings.SaveProblem);
        store.Dispose();
        using var reopened = new SqliteSettingsStore(path, _ => { }, _ => { });
        Assert.Equal(5, reopened.GetInt("LevelKey"));
    }

    private static Text Line(BaseWindow window) =>
        window.Transform.Find(SaveProblemNoticeTemplate.Name + "/Line/Text")!.SceneObject.GetComponent<Text>()!;

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder harms nothing.
        }
    }
}
