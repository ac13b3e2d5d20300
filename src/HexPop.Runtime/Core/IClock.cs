namespace HexPop.Runtime;

/// <summary>Wall-clock time. Game logic never reads DateTime.Now directly, so tests can move days.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    DateTime Now { get; }
}
