/*
 * Sends log lines to the process console: errors to standard error, the rest to standard output,
 * with a prefix only on errors and warnings.
 */
namespace HexPop.Runtime;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error:
                Console.Error.WriteLine("[error] " + message);
                break;
            case LogLevel.Warning:
                Console.Out.WriteLine("[warn] " + message);
                break;
            default:
                Console.Out.WriteLine(message);
                break;
        }
    }
}
