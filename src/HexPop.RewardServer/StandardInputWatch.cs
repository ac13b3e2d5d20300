namespace HexPop.RewardServer;

/// <summary>
/// Ends the server when its standard input ends. A program that starts the server with a pipe on its input
/// holds the pipe's other end; the system closes it however that program ends, a kill included, so the server
/// never outlives it. Anything written to the pipe is ignored.
/// </summary>
internal static class StandardInputWatch
{
    public static void Start(TaskCompletionSource stop)
    {
        var watch = new Thread(() => WaitForEnd(stop)) { IsBackground = true, Name = "stdin watch" };
        watch.Start();
    }

    private static void WaitForEnd(TaskCompletionSource stop)
    {
        try
        {
            using Stream input = Console.OpenStandardInput();
            var buffer = new byte[256];
            while (input.Read(buffer, 0, buffer.Length) > 0)
            {
            }
        }
        catch (IOException)
        {
            // A broken pipe is an end too.
        }

        stop.TrySetResult();
    }
}
