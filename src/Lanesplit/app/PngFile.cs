/*
 * Builds a complete PNG in memory and returns its bytes; writing them to disk is left to the
 * caller. Encode checks the sizes, then emits the signature and the header, data and end chunks in
 * that order, each framed by Chunk with its length and checksum. The pixels pass through Rows and
 * then Compress on the way into the data chunk. The only shared state is the checksum table,
 * filled once when the type is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lanesplit.App;

/// <summary>Writes RGBA pixels as a PNG file: eight bits a channel, no filtering, one compressed data chunk.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA pixels take {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        }

        using var file = new MemoryStream();
        file.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue and alpha
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", Compress(Rows(width, height, rgba)));
        // The end chunk has no data but still gets a zero length and a checksum, taken over its
        // name alone.
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>The image data before compression: each row behind a filter byte of 0 (none).</summary>
    public static byte[] Rows(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var stride = width * 4;
        var rows = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            // The extra 1 steps over the row's filter byte, which the new array already holds as
            // 0. For width 2 the stride is 8, so row 1 is read from offset 8 and written at 10.
            rgba.Slice(y * stride, stride).CopyTo(rows.AsSpan((y * (stride + 1)) + 1));
        }

        return rows;
    }

    private static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        // The inner block must close before the output is read, because disposing the compressor
        // writes its last block and checksum.
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(data);
        }

        return output.ToArray();
    }

    private static void Chunk(Stream to, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var name = Encoding.ASCII.GetBytes(type);
        to.Write(name);
        to.Write(data);
        // The checksum covers name and data but not the length; feeding the first result into the
        // second call treats both as one run of bytes.
        var crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Bits are taken lowest first, so the polynomial is in its reflected form and the
                // shifts go right.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
