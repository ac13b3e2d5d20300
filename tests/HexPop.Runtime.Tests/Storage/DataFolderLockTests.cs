using System.Diagnostics;
using HexPop.Runtime.Storage;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>One game per data folder: the lock excludes other holders, in this process or another, and dies with its holder.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_claim_is_refused_until_the_first_is_released()
    {
        using (DataFolderLock? first = DataFolderLock.TryAcquire(folder.Path, out string? problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            Assert.Null(DataFolderLock.TryAcquire(folder.Path, out problem));
            Assert.Null(problem);
        }

        using DataFolderLock? again = DataFolderLock.TryAcquire(folder.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_held_by_a_killed_process_is_gone_with_it()
    {
        string lockFile = Path.Combine(folder.Path, DataFolderLock.FileName);
        // flock(1) takes the same kind of lock as the game and holds it (its child does not) while the child sleeps.
        var psi = new ProcessStartInfo("flock") { RedirectStandardOutput = true };
        foreach (string arg in new[] { "--exclusive", "--close", lockFile, "sh", "-c", "echo held; exec sleep 60" })
            psi.ArgumentList.Add(arg);
        using Process holder = Process.Start(psi)!;
        try
        {
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.TryAcquire(folder.Path, out string? problem));
            Assert.Null(problem);
        }
        finally
        {
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit(5000);
        }

        using DataFolderLock? after = DataFolderLock.TryAcquire(folder.Path, out _);
        Assert.NotNull(after);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_lock_file_is_reported_not_taken_for_another_copy()
    {
        string blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");

        Assert.Null(DataFolderLock.TryAcquire(blocker, out string? problem));
        Assert.NotNull(problem);
    }
}
