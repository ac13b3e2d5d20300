/*
 * Writes a row-by-row RGB byte array as a PNG file: the signature, then the IHDR, IDAT and IEND
 * chunks in the order the format demands. Save builds each payload and hands it to Chunk, which
 * frames it with its length and checksum. Checksum looks its bytes up in a table that is built
 * once, when the type is initialised.
 */
using System.IO.Compression;
using System.Text;

namespace HexPop.EndToEnd.Support;

/// <summary>Writes 8-bit RGB pixels as a PNG: enough to keep what a window showed as a screenshot.</summary>
public static class PngWriter
{
    private static readonly uint[] Crc = MakeCrcTable();

    /// <summary>
    /// Expects at least width * height * 3 bytes, top row first; a shorter array makes a row write
    /// throw and leaves a partial file behind. An existing file is overwritten.
    /// </summary>
    public static void Save(string path, byte[] rgb, int width, int height)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // Must be disposed before the packed bytes are read, because closing it writes the last
        // compressed data and the trailer.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgb, y * width * 3, width * 3);
            }
        }

        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        to.Write(length);
        // The checksum covers type and data but not the length, so the two are joined first.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, 0, 4, typed, 0);
        data.CopyTo(typed, 4);
        to.Write(typed);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Checksum(typed));
        to.Write(crc);
    }

    private static uint Checksum(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // For n = 128, seven plain shifts bring c to 1 and the eighth step yields
                // 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private static void WriteBigEndian(byte[] to, int at, uint value)
    {
        // Most significant byte first, as PNG wants: 1280 (0x500) becomes 00 00 05 00.
        to[at] = (byte)(value >> 24);
        to[at + 1] = (byte)(value >> 16);
        to[at + 2] = (byte)(value >> 8);
        to[at + 3] = (byte)value;
    }
}
