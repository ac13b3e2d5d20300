namespace HexPop.Runtime;

/// <summary>
/// The source of game randomness. Seeding it (--seed) makes a bot run or a failing test replay exactly.
/// The field's draws (numbers, the bot's aim) and everything whose moment the game does not decide (cash
/// offers, which arrive when the reward server answers; reward and coin animations) come from two streams
/// of the same seed, so an offer drawn earlier or later never shifts a bubble's number. Main thread only.
/// </summary>
public static class GameRandom
{
    private static readonly RandomStream Field = new(new Random());

    public static int? Seed { get; private set; }

    /// <summary>Draws for cash offers and effects: seeded with the field's, never taken from its sequence.</summary>
    public static RandomStream Extras { get; } = new(new Random());

    public static void SetSeed(int seed)
    {
        Seed = seed;
        Field.Restart(new Random(seed));
        Extras.Restart(new Random(ExtrasSeed(seed)));
    }

    public static void Reseed()
    {
        Seed = null;
        Field.Restart(new Random());
        Extras.Restart(new Random());
    }

    /// <summary>An integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Field.Range(minInclusive, maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) => Field.Range(minInclusive, maxInclusive);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => Field.Value;

    // A fixed mix of the seed (a golden-ratio multiply), so the two sequences differ yet both follow the seed.
    private static int ExtrasSeed(int seed) => unchecked((int)(((uint)seed * 2654435761u) ^ 0x9E3779B9u));
}
