/*
 * Starts the server on database files that are damaged or locked, and checks what clients, the log
 * and the folder show. StartAsync returns before the database is open, and StoreOpened completes
 * or fails when the first open ends, so tests await it before they look at the store. HoldLocked
 * plays the other program that has the file, and closing its connection lets the open go on.
 * Options keeps the wait of a single request short, so refusals come quickly.
 */
using System.Net;
using System.Text;
using HexPop.RewardServer.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Tests;

/// <summary>The database opens beside the running server: a locked one holds up nothing but the requests that need it, a damaged one is set aside for a new one.</summary>
public sealed class StoreOpeningTests
{
    /// <summary>
    /// Its one item has the value "after", which the tests look for to show that the new store took
    /// the upload.
    /// </summary>
    private const string Upload = """{"__logs__":[{"ev":"after"}]}""";

    /// <summary>
    /// The columns are label, file content and whether a journal lies beside it. The last row
    /// begins with SQLite's genuine 16-byte magic, so a check of the magic alone would let it pass.
    /// </summary>
    public static TheoryData<string, byte[], bool> DamagedFiles() => new()
    {
        { "text, no database", Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("this is not a database ", 300))), false },
        { "random bytes with a journal beside", RandomBytes(8192), true },
        { "header cut off after the magic", Encoding.ASCII.GetBytes("SQLite format 3\0").Concat(RandomBytes(4080)).ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task Damaged_database_is_moved_aside_with_its_reason_and_a_new_one_started(string label, byte[] content, bool withJournal)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "server.db");
        await File.WriteAllBytesAsync(path, content);
        // SQLite looks for its write-ahead log under the database's name plus "-wal". A leftover
        // one must not be applied to the new database.
        byte[] journal = RandomBytes(4096);
        if (withJournal)
            await File.WriteAllBytesAsync(path + "-wal", journal);
        var log = new CapturedLog();

        await using RewardServerHost host = await RewardServerHost.StartAsync(Options(path, log));
        await host.StoreOpened;
        using HttpClient client = Client(host);

        Assert.Equal(HttpStatusCode.OK, (await PostAsync(client)).StatusCode);
        Assert.Equal("after", Assert.Single(await host.Store.NewestLogItemsAsync(5)).Get("ev"));
        // The files set aside share this prefix, so the reason file and the -wal and -shm files
        // are filtered out. Exactly one database copy must remain.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "server.db.damaged-*"), f => !f.EndsWith(".txt", StringComparison.Ordinal) && !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        // The damaged bytes must survive unchanged, so that data can still be looked for in them.
        Assert.Equal(content, await File.ReadAllBytesAsync(aside));
        Assert.Contains("Reason: ", await File.ReadAllTextAsync(aside + ".reason.txt"));
        // The journal keeps its suffix under the new name and so still belongs to the damaged
        // file.
        if (withJournal)
            Assert.Equal(journal, await File.ReadAllBytesAsync(aside + "-wal"));
        string line = Assert.Single(log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.True(line.StartsWith("Warning ", StringComparison.Ordinal) && line.Contains(aside, StringComparison.Ordinal), $"{label}: {line}");
    }

    [Fact]
    public async Task A_locked_database_holds_up_neither_the_start_nor_requests_that_need_no_database()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "server.db");
        using SqliteConnection holder = HoldLocked(path);
        var log = new CapturedLog();

        // Opening waits for the lock up to a minute: a start that waited for it could not finish while it is held.
        await using RewardServerHost host = await RewardServerHost.StartAsync(Options(path, log, TimeSpan.FromMinutes(1)));
        using HttpClient client = Client(host);
        Assert.False(host.StoreOpened.IsCompleted);

        // This request needs no store and must be answered while the lock is held.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/timestamp")).StatusCode);
        // This one needs the store. It waits up to the 200 ms of StoreWait and then gets a 503
        // with a Retry-After header.
        HttpResponseMessage waiting = await PostAsync(client);
        Assert.Equal("ServiceUnavailable", await ErrorBody.ReadCodeAsync(waiting, HttpStatusCode.ServiceUnavailable));
        Assert.NotNull(waiting.Headers.RetryAfter);

        // Closing the connection rolls back its open transaction, which frees the lock and drops
        // the table it had created.
        holder.Close();
        await host.StoreOpened;
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(client)).StatusCode);
        // A single item also shows that the upload refused with 503 was not stored later.
        Assert.Equal("after", Assert.Single(await host.Store.NewestLogItemsAsync(5)).Get("ev"));
    }

    [Fact]
    public async Task An_open_that_runs_out_of_time_says_so_once_and_a_later_request_opens_it()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "server.db");
        SqliteConnection holder = HoldLocked(path);
        var log = new CapturedLog();

        // Half a second is enough here, since the lock is held until after the open has failed.
        await using RewardServerHost host = await RewardServerHost.StartAsync(Options(path, log, TimeSpan.FromMilliseconds(500)));
        await Assert.ThrowsAsync<StoreUnavailableException>(() => host.StoreOpened);
        // Assert.Single fails on a second error line, which holds the "once" in the test's name.
        string line = Assert.Single(log.Lines, l => l.StartsWith("Error ", StringComparison.Ordinal));
        Assert.Contains(path, line);
        Assert.Contains("locked", line);

        holder.Dispose();
        using HttpClient client = Client(host);
        // Starts as a failure so that the loop runs at least once. With 50 tries of up to about
        // 200 ms and 100 ms between them, it gives up after roughly 15 seconds.
        HttpStatusCode status = HttpStatusCode.ServiceUnavailable;
        // Each try waits for the open a bounded time; a new open starts once the last failed a moment ago.
        for (int attempt = 0; attempt < 50 && status != HttpStatusCode.OK; attempt++)
        {
            status = (await PostAsync(client)).StatusCode;
            if (status != HttpStatusCode.OK)
                await Task.Delay(100);
        }
        Assert.Equal(HttpStatusCode.OK, status);
        // One row after possibly many tries: the refused uploads left none.
        Assert.Equal(1, await host.Store.CountLogItemsAsync());
    }

    /// <summary>A database another connection holds in an exclusive transaction: nobody else can even read it.</summary>
    private static SqliteConnection HoldLocked(string path)
    {
        // Without pooling, closing the connection really closes the file; a pooled one could keep
        // it open.
        var holder = new SqliteConnection($"Data Source={path};Pooling=False");
        holder.Open();
        using SqliteCommand command = holder.CreateCommand();
        // The transaction is left open on purpose. The lock lasts until the caller closes the
        // returned connection.
        command.CommandText = "BEGIN EXCLUSIVE; CREATE TABLE other_program (x)";
        command.ExecuteNonQuery();
        return holder;
    }

    private static RewardServerOptions Options(string path, CapturedLog log, TimeSpan? openLimit = null) => new()
    {
        DatabasePath = path,
        StoreOpenTimeLimit = openLimit ?? TimeSpan.FromSeconds(15),
        LogSink = log,
        QuietLogging = false,
        StoreWait = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>
    /// Goes straight to the local server, whatever proxy the machine has set.
    /// </summary>
    private static HttpClient Client(RewardServerHost host) => new(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = host.BaseUrl };

    private static Task<HttpResponseMessage> PostAsync(HttpClient client)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, RunningServer.TrackPath) { Content = new StringContent(Upload) };
        request.Headers.Add("x-log-apiversion", "0.6.0");
        return client.SendAsync(request);
    }

    private static byte[] RandomBytes(int count)
    {
        byte[] bytes = new byte[count];
        // The length is the seed, so a given count yields the same bytes on each run.
        new Random(count).NextBytes(bytes);
        return bytes;
    }
}
