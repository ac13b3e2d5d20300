using System.Text;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// A string in which every ordered pair of an alphabet's characters stands side by side once (a de Bruijn
/// sequence of order two): measuring it makes the font look up, and keep, the kerning of every such pair.
/// </summary>
internal static class PairSequence
{
    /// <summary>The alphabet's k * k pairs in k * k + 1 characters; empty for an empty alphabet.</summary>
    public static string Covering(string alphabet)
    {
        var k = alphabet.Length;
        if (k == 0)
        {
            return string.Empty;
        }

        // Lyndon words of length 1 and 2 in order, joined, then the first character to close the cycle.
        var sb = new StringBuilder((k * k) + 1);
        for (var a = 0; a < k; a++)
        {
            sb.Append(alphabet[a]);
            for (var b = a + 1; b < k; b++)
            {
                sb.Append(alphabet[a]).Append(alphabet[b]);
            }
        }

        sb.Append(alphabet[0]);
        return sb.ToString();
    }
}
