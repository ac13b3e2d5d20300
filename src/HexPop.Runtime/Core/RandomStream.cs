namespace HexPop.Runtime;

/// <summary>One seedable sequence of draws; <see cref="GameRandom"/> keeps the game's streams. Main thread only.</summary>
public sealed class RandomStream
{
    private Random _random;

    internal RandomStream(Random random)
    {
        _random = random;
    }

    /// <summary>An integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((maxInclusive - minInclusive) * (float)_random.NextDouble());

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    internal void Restart(Random random) => _random = random;
}
