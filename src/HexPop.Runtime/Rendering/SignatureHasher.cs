using System.Numerics;

namespace HexPop.Runtime;

/// <summary>
/// A running 64-bit hash of the values that decide a frame's pixels. One multiply-rotate round per value
/// (the xxHash64 round), so a change in any bit of any value reaches every bit of the result.
/// </summary>
public struct SignatureHasher
{
    private const ulong Prime1 = 0x9E3779B185EBCA87UL;
    private const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;

    private ulong _state;

    public readonly ulong Value
    {
        get
        {
            // Final avalanche, so nearby states do not give nearby results.
            var h = _state;
            h ^= h >> 33;
            h *= Prime2;
            h ^= h >> 29;
            return h;
        }
    }

    public void Add(ulong value) => _state = (BitOperations.RotateLeft(_state ^ (value * Prime2), 31) * Prime1) + 0x27D4EB2F165667C5UL;

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 2UL);

    public void Add(float a, float b) => Add(((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b));

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(Vector2 v) => Add(v.X, v.Y);

    public void Add(Vector3 v)
    {
        Add(v.X, v.Y);
        Add(v.Z);
    }

    public void Add(Color c)
    {
        Add(c.R, c.G);
        Add(c.B, c.A);
    }

    /// <summary>Text by content (a null string differs from an empty one).</summary>
    public void Add(string? text)
    {
        if (text == null)
        {
            Add(0x5EEDUL);
            return;
        }

        Add(text.AsSpan());
    }

    /// <summary>Characters by content, hashed as a string of them would be.</summary>
    public void Add(ReadOnlySpan<char> text) => Add((ulong)(uint)string.GetHashCode(text) | ((ulong)(uint)text.Length << 32));
}
