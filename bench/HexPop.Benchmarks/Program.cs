using BenchmarkDotNet.Running;
using HexPop.Benchmarks.FrameTime;
using HexPop.Benchmarks.TovasiSdk;

namespace HexPop.Benchmarks;

public static class Program
{
    /// <summary>
    /// "frametime ..." runs the frame-time harness, "serverload ..." the reward server's load run
    /// ("serverload track ..." analytics uploads against running servers), "hostile-logstore" the upload
    /// against oversized answers, "locked-save" frames while another process holds the save,
    /// "operator-scale" the operator console on a large store; anything else goes to BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frametime")
        {
            return FrameTimeHarness.Run(args[1..]);
        }

        if (args.Length > 1 && args[0] == "serverload" && args[1] == "track")
        {
            return ServerLoad.TrackLoadRun.RunAsync(args[2..]).GetAwaiter().GetResult();
        }

        if (args.Length > 0 && args[0] == "serverload")
        {
            return ServerLoad.ServerLoadRun.RunAsync(args[1..]).GetAwaiter().GetResult();
        }

        if (args.Length > 0 && args[0] == "locked-save")
        {
            return LockedSave.LockedSaveHarness.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "operator-scale")
        {
            return OperatorScale.OperatorScaleRun.RunAsync(args[1..]).GetAwaiter().GetResult();
        }

        if (args.Length > 0 && args[0] == "hostile-logstore")
        {
            return HostileLogStoreHarness.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
