/*
 * Writes through a FileLogSink and reads its file back, once after disposal with several threads
 * writing and once while the sink is still open.
 */
using HexPop.Runtime.Tests.Storage;

namespace HexPop.Runtime.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string LogPath => Path.Combine(_folder.Path, "hexpop.log");

    [Fact]
    public void Every_line_from_every_thread_is_in_the_file_after_dispose_in_each_threads_order()
    {
        var sink = new FileLogSink(LogPath);
        // The lambda parameter t is separate for each thread, so every thread marks its lines with
        // its own number.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                sink.Write(LogLevel.Info, "t" + t + " line " + i);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Disposed by hand, after the joins and before reading, since only then must all 2000
        // lines be on disk.
        sink.Dispose();

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2000, lines.Length);
        for (var t = 0; t < 4; t++)
        {
            var own = lines.Where(l => l.Contains("] t" + t + " line ", StringComparison.Ordinal)).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, 500), own);
        }

        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] t\d line \d+$", l));
    }

    [Fact]
    public void A_line_reaches_the_file_while_the_game_still_runs()
    {
        // What a crash leaves behind: the writer flushes whenever it has caught up, not only at the end.
        using var sink = new FileLogSink(LogPath);

        sink.Write(LogLevel.Error, "Settings file settings.db is damaged; moved it aside");

        Assert.True(SpinWait.SpinUntil(() => ReadShared().Contains("[Error] Settings file settings.db is damaged", StringComparison.Ordinal), TimeSpan.FromSeconds(5)));
    }

    public void Dispose() => _folder.Dispose();

    private string ReadShared()
    {
        // The sink still has the file open for writing, so the reader must allow that sharing.
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
