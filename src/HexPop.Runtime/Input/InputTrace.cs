namespace HexPop.Runtime.Input;

/// <summary>
/// The input trace setting: with <c>HEXPOP_TRACE_INPUT=1</c> the backend logs every mouse press, release and
/// wheel notch, and the game logs where the aim line ends while the aim is held. Off, play logs nothing of it.
/// </summary>
public static class InputTrace
{
    public const string Variable = "HEXPOP_TRACE_INPUT";

    /// <summary>Read once: the setting holds for the process.</summary>
    public static bool IsOn { get; } = SettingRange.Flag(Variable, Environment.GetEnvironmentVariable(Variable));
}
