/*
 * Runs the reward server as a standalone program until it is told to stop. The command line is
 * settled first, then the host starts, and the program waits on one task that signals, or the
 * optional watch on standard input, can complete. Leaving the block disposes the host, which stops
 * serving and closes the store. Exit codes are 0 for help or a normal stop, 1 for a failed start
 * and 2 for refused arguments.
 */
using System.Runtime.InteropServices;
using HexPop.RewardServer;

CommandLineResult parsed = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable);
if (parsed.ShowHelp)
{
    Console.WriteLine(ServerCommandLine.Usage);
    return 0;
}
if (parsed.Options is not { } options)
{
    Console.Error.WriteLine(parsed.Error);
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

// Continuations run asynchronously so that completing the task in a signal handler does not run
// the shutdown on the handler's thread.
var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
if (parsed.StopWhenInputEnds)
    StandardInputWatch.Start(stop);

RewardServerHost host;
try
{
    host = await RewardServerHost.StartAsync(options);
}
catch (RewardServerStartException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

await using (host)
{
    void OnSignal(PosixSignalContext signal)
    {
        // Shut down in order instead of being killed mid-write.
        signal.Cancel = true;
        stop.TrySetResult();
    }
    using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

    // Whoever passed the socket already knows the address; the line is for people starting the server.
    if (options.ListenFileDescriptor == null)
        Console.WriteLine($"HexPop reward server on {host.BaseUrl} (database {host.Store.Description}); rule and review endpoints {(host.RewardsOn ? "on" : "off: no signing key")}; operator pages {(host.OperatorPagesOn ? "on" : "off")}. Ctrl+C stops.");
    await stop.Task;
}
return 0;
