using System.Diagnostics;
using System.Globalization;
using HexPop.Runtime.Storage;
using Xunit.Abstractions;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>
/// Kills a process that saves in a tight loop at random moments, then checks the file it leaves behind.
/// The child (HexPop.StoreKillChild) is built with this project and copied beside it.
/// </summary>
public sealed class StoreKillTests
{
    private const int Runs = 40;
    private const string ChildFile = "HexPop.StoreKillChild.dll";

    private readonly ITestOutputHelper output;

    public StoreKillTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_killed_writer_never_damages_the_file_or_loses_a_saved_value()
    {
        string child = Path.Combine(AppContext.BaseDirectory, ChildFile);
        Assert.True(File.Exists(child), $"{ChildFile} is missing beside the tests; the project reference copies it there.");

        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);

        using var folder = new TempFolder();
        string path = folder.File("settings.db");
        int stored = 0;
        int runsThatSaved = 0;

        for (int run = 0; run < Runs; run++)
        {
            // Most kills are timed from the moment the store is open, so they land among the saves; every
            // fourth is timed from process start, so some land while the file is created or opened.
            bool fromStart = run % 4 == 0;
            int delay = random.Next(20, 301);
            ChildRun result = RunAndKill(child, path, fromStart, delay);
            string where = $"run {run} (seed {seed}, {delay} ms from {(fromStart ? "start" : "open")})";

            Assert.True(result.Killed, $"{where}: the child ended on its own: {result.Errors}");
            Assert.Equal("", result.Errors);
            if (result.OpenedWith is int opened)
                Assert.Equal(stored, opened);

            int reported = Math.Max(stored, result.LastSaved ?? 0);
            if (result.LastSaved is not null)
                runsThatSaved++;

            Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.corrupt-*"));
            var errors = new List<string>();
            using (var store = new SqliteSettingsStore(path, errors.Add))
            {
                Assert.True(errors.Count == 0, $"{where}: {string.Join(" | ", errors)}");
                Assert.True(store.IsPersistent, where);
                Assert.Null(store.MovedAsidePath);

                int n = store.GetInt("n", 0);
                // The child may have committed one more save than it lived to report.
                Assert.True(n == reported || n == reported + 1, $"{where}: file holds n={n}, child reported {reported}");
                if (n > 0)
                {
                    Assert.Equal(n.ToString(CultureInfo.InvariantCulture), store.GetString("s", "missing"));
                    Assert.Equal((float)n, store.GetFloat("f", -1f));
                }
                else
                {
                    Assert.False(store.HasKey("s"));
                    Assert.False(store.HasKey("f"));
                }
                stored = n;
            }
        }

        output.WriteLine($"{runsThatSaved} of {Runs} runs saved before the kill; final n = {stored}");
        // Guards against a child that never reaches its loop, which would make every check above trivial.
        Assert.True(runsThatSaved >= Runs / 2, $"only {runsThatSaved} runs got as far as a save");
        Assert.True(stored > Runs, $"final n = {stored}");
    }

    private static ChildRun RunAndKill(string child, string path, bool fromStart, int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(path);

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start the child");
        using var opened = new ManualResetEventSlim();
        int? openedWith = null;
        int? lastSaved = null;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task reader = Task.Run(() =>
        {
            // A line cut short by the kill is a prefix of the saved number, so never larger than it.
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("open ", StringComparison.Ordinal))
                {
                    openedWith = int.Parse(line.AsSpan(5), CultureInfo.InvariantCulture);
                    opened.Set();
                }
                else if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int saved))
                {
                    lastSaved = saved;
                }
            }
            opened.Set();
        });

        if (!fromStart && !opened.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the child did not open the store within 30 s");
        Thread.Sleep(delayMs);

        bool killed = !process.HasExited;
        if (killed)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        reader.Wait();
        return new ChildRun(killed, openedWith, lastSaved, errors.Result);
    }

    /// <summary>The dotnet host running these tests, so the child runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }

    private sealed record ChildRun(bool Killed, int? OpenedWith, int? LastSaved, string Errors);
}
