namespace HexPop.Runtime;

/// <summary>
/// Every static instance in the program registers a reset here, so a test can start from a clean process state.
/// </summary>
public static class SingletonRegistry
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
            Resets.Clear();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
