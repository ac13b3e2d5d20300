namespace HexPop.Runtime;

/// <summary>
/// Every static instance in the program registers a reset here, so a test can start from a clean process state.
/// Registrations stay for the life of the process (static constructors run once) and repeats are ignored.
/// </summary>
public static class SingletonRegistry
{
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
