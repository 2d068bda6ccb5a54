/*
 * Computes a checksum over two byte spans as if they were joined, one table lookup per byte,
 * lowest bit first.
 */
namespace Crease.ContentBuilder.Imaging;

/// <summary>The CRC-32 of PNG chunks (polynomial 0xEDB88320).</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    /// <summary>
    /// Either span may be empty; the register carries over from a to b, so only their combined byte
    /// order matters.
    /// </summary>
    public static uint Compute(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte x in a)
        {
            crc = Table[(crc ^ x) & 0xFF] ^ (crc >> 8);
        }

        foreach (byte x in b)
        {
            crc = Table[(crc ^ x) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Entry 128 shifts down to 1 in seven steps, and the eighth makes it 0xEDB88320.
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
