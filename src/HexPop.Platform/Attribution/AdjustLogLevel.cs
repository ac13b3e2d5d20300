/*
 * Ranks log levels from Verbose (1) to Suppress (7); AdjustConfig defaults to Info.
 */
namespace HexPop.Platform.Attribution;

public enum AdjustLogLevel
{
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warn = 4,
    Error = 5,
    Assert = 6,
    Suppress = 7,
}
