/*
 * Checks that GameLog writes lines only between Start and disposal, sets an overfull file aside,
 * and gives up quietly when its folder cannot exist.
 */
using HexPop.Hosting;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Hosting;

public sealed class GameLogTests : WorldTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hexpop-log-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(_folder, GameLog.FileName);

    [Fact]
    public void Lines_reach_the_file_until_it_is_detached_and_a_full_file_starts_over()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(LogPath, new string('o', 1024 * 1024 + 1));

        using (GameLog.Start(LogPath))
        {
            Log.Error("Settings file settings.db is damaged; moved it aside");
        }

        Log.Error("after the game");

        Assert.Equal(1024 * 1024 + 1, new FileInfo(LogPath + ".1").Length);
        var lines = File.ReadAllLines(LogPath);
        // Single rules out both leftover old content and the line logged after disposal.
        Assert.EndsWith("[Error] Settings file settings.db is damaged; moved it aside", Assert.Single(lines));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gets_no_log_and_no_line_of_its_own()
    {
        // A file takes the folder's name, so nothing can be created beneath it. Start must return
        // null without logging an error about it.
        File.WriteAllText(_folder, "not a folder");

        Assert.Null(GameLog.Start(LogPath));
        Assert.Empty(LogCapture.Lines);
    }

    /// <summary>
    /// The tests leave either a file or a folder under this name, and each needs its own kind of
    /// deletion.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        if (File.Exists(_folder))
        {
            File.Delete(_folder);
        }
        else if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
