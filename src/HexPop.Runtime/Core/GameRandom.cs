namespace HexPop.Runtime;

/// <summary>
/// The one source of game randomness. Seeding it (--seed) makes a bot run or a failing test replay exactly.
/// Main thread only.
/// </summary>
public static class GameRandom
{
    private static Random _random = new();

    public static int? Seed { get; private set; }

    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public static void Reseed()
    {
        Seed = null;
        _random = new Random();
    }

    /// <summary>An integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((maxInclusive - minInclusive) * (float)_random.NextDouble());

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)_random.NextDouble();
}
