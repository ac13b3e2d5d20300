using System.Diagnostics;
using HexPop.Framework.Persistence;
using HexPop.Hosting;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Benchmarks.LockedSave;

/// <summary>
/// The real game (its first scene, headless, on a real save) stepped at 60 frames a second while another
/// process holds the save: first an exclusive lock taken before the game opens it, then a plain
/// BEGIN EXCLUSIVE during play, 15 s each. The game saves far more often than it would (every buffered
/// value each second, a direct save each second, a focus loss every three), so every kind of save meets the
/// lock. Prints the frame thread's median, 99th-percentile and worst frame per phase and whether the save
/// landed once the lock went. Exit code 0 only when every frame stayed under 16.7 ms and the save landed.
/// </summary>
public static class LockedSaveHarness
{
    public const string Usage = "locked-save [--seconds N (15)]";

    private const double FrameBudgetMs = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        var seconds = 15;
        if (args.Length == 2 && args[0] == "--seconds" && int.TryParse(args[1], out var s) && s > 0)
        {
            seconds = s;
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: " + Usage);
            return 2;
        }

        var data = Directory.CreateTempSubdirectory("hexpop-locked-save-");
        Environment.SetEnvironmentVariable("HEXPOP_DATA_DIR", data.FullName);
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            var path = SettingsPaths.SettingsFile;
            SeedSave(path);
            using var exclusive = LockHolder.Start(path, "PRAGMA locking_mode=EXCLUSIVE;\nBEGIN EXCLUSIVE;\nUPDATE settings SET value = value;\n", seconds);

            var opening = Stopwatch.StartNew();
            using var store = new SqliteSettingsStore(path);
            Settings.Use(store);
            var world = new World();
            SceneCatalog.Build(SceneCatalog.Default, world);
            TovasiNS.Tovasi.OnStartupFinished = null;
            opening.Stop();
            Console.WriteLine($"opened the held save and built the first scene in {opening.Elapsed.TotalMilliseconds:F0} ms");

            var ok = true;
            var frame = 0;
            // The first frames compile the game's code: measured, but apart, so the lock's own figure shows.
            Phase("first second (code being compiled), lock held", world, null, 1, ref frame);
            ok &= Phase("exclusive lock from before the start", world, exclusive, seconds, ref frame);
            using (var plain = LockHolder.Start(path, "BEGIN EXCLUSIVE;\nUPDATE settings SET value = value;\n", seconds))
            {
                ok &= Phase("BEGIN EXCLUSIVE during play", world, plain, seconds + 2, ref frame);
            }

            // After both: the next retry lands what the game buffered meanwhile.
            Phase("no lock", world, null, 3, ref frame);
            var landed = !store.HasUnsavedChanges && Settings.SaveProblem == null;
            Console.WriteLine(landed ? "the save landed once the lock went" : "the save did NOT land after the lock went: " + Settings.SaveProblem);
            store.SaveBeforeExit();
            return ok && landed ? 0 : 1;
        }
        finally
        {
            try
            {
                data.Delete(true);
            }
            catch (IOException)
            {
                // The system's temp folder clears it.
            }
        }
    }

    private static void SeedSave(string path)
    {
        using var seed = new SqliteSettingsStore(path);
        seed.SetInt("LevelKey", 12);
        seed.SetString("Gold", "4200");
        seed.Save();
    }

    private static bool Phase(string name, World world, LockHolder? holder, int seconds, ref int frame)
    {
        var times = new List<double>(seconds * 60);
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        var stepWatch = new Stopwatch();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            stepWatch.Restart();
            LoadTheSave(world, frame);
            world.Step(1f / 60f);
            stepWatch.Stop();
            times.Add(stepWatch.Elapsed.TotalMilliseconds);
            frame++;
            next += 1000.0 / 60.0;
            var wait = next - clock.Elapsed.TotalMilliseconds;
            if (wait > 1)
            {
                Thread.Sleep((int)wait);
            }
        }

        times.Sort();
        var worst = times[^1];
        Console.WriteLine($"{name}: {times.Count} frames, median {times[times.Count / 2]:F2} ms, p99 {times[(int)(times.Count * 0.99)]:F2} ms, worst {worst:F2} ms"
            + (holder != null ? (holder.HeldTheLock ? " (the other process held the lock)" : " (the other process did NOT get the lock)") : string.Empty));
        return worst < FrameBudgetMs && (holder == null || holder.HeldTheLock);
    }

    /// <summary>Far more saving than play does, so each kind of save meets the lock many times.</summary>
    private static void LoadTheSave(World world, int frame)
    {
        LocalDataBuffer.SetInt("HexPop.Bench.Frame", frame);
        if (frame % 60 == 0)
        {
            LocalDataBufferDriver.Instance.autoSaveTime = 1f;
            Settings.SetInt("HexPop.Bench.Direct", frame);
            Settings.Save();
        }

        if (frame % 180 == 90)
        {
            world.SendApplicationFocus(false);
            world.SendApplicationFocus(true);
        }
    }
}
