namespace HexPop.Runtime.UI;

/// <summary>
/// The font sizes and faces user-interface texts have been given, for a backend that prepares glyphs ahead:
/// a window's texts are made when it is built, long before a hidden one of them (a notice, a hint) is first
/// shown, and its glyphs can be ready by then. Main thread only, like the rest of the user interface.
/// </summary>
public static class DeclaredTextSizes
{
    public const int Largest = 256;

    private static readonly bool[] Regular = new bool[Largest + 1];
    private static readonly bool[] Bold = new bool[Largest + 1];

    /// <summary>Goes up each time a face and size is declared for the first time.</summary>
    public static int Version { get; private set; }

    public static bool IsDeclared(bool bold, int size) => (uint)size <= Largest && (bold ? Bold : Regular)[size];

    internal static void Declare(bool bold, int size)
    {
        var sizes = bold ? Bold : Regular;
        if ((uint)size > Largest || sizes[size])
        {
            return;
        }

        sizes[size] = true;
        Version++;
    }
}
