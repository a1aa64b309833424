/*
 * Compares the checked-in PNG with the picture GameIcon paints, reading the file with a small
 * parser of its own instead of trusting the encoder. The test walks the chunks, checks each
 * checksum and the header, inflates the image data and compares it with the rows PngFile makes
 * from fresh pixels. RepoRoot finds the file from the test's output folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Lanesplit.App;

namespace Lanesplit.Tests.Display;

/// <summary>
/// The PNG published beside the game for Linux desktops is checked in; it must stay the picture the game paints for
/// its window. Run with LANESPLIT_WRITE_ICON=1 to write it again after the painting changed.
/// </summary>
public sealed class DesktopIconTests
{
    [Fact]
    public void The_checked_in_icon_is_a_valid_png_of_the_painted_picture()
    {
        var path = Path.Combine(RepoRoot(), "src", "Lanesplit", "packaging", "lanesplit.png");
        var size = GameIcon.FileSize;
        var pixels = GameIcon.Paint(size);
        // Writing comes before reading, so a run that rewrites the icon also checks what it wrote.
        if (Environment.GetEnvironmentVariable("LANESPLIT_WRITE_ICON") == "1")
        {
            File.WriteAllBytes(path, PngFile.Encode(size, size, pixels));
        }

        var png = File.ReadAllBytes(path);
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var data = new MemoryStream();
        // Chunks start right after the 8-byte signature.
        var at = 8;
        var types = new List<string>();
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the body but not the length field, hence the start
            // at +4 and the 4 extra bytes.
            Assert.Equal(Crc32(png.AsSpan(at + 4, length + 4)), crc);
            if (type == "IHDR")
            {
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(body));
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(body[4..]));
                // Bit depth 8, colour type 6 (RGBA), then standard compression and filtering, and
                // no interlacing.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..].ToArray());
            }
            else if (type == "IDAT")
            {
                data.Write(body);
            }

            types.Add(type);
            // Length, type and checksum take 4 bytes each around the body: the 13-byte IHDR at 8
            // puts the next chunk at 33.
            at += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        data.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        // Inflated rows are compared, not compressed bytes, so another compressor's output for the
        // same picture still passes.
        Assert.True(PngFile.Rows(size, size, pixels).AsSpan().SequenceEqual(inflated.ToArray()), "the checked-in icon differs from the painted one; write it again (see the class comment)");

        // Transparent corners, an opaque middle: the rounded square reads as a shape on any panel.
        Assert.Equal(0, pixels[3]);
        // Four bytes a pixel with alpha last: at size 4 the middle pixel is number 10 and its
        // alpha is byte 43.
        Assert.Equal(255, pixels[(((size / 2 * size) + (size / 2)) * 4) + 3]);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit with the reflected polynomial; it starts
    /// from all ones and is inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds Lanesplit.sln, and throws if the top is
    /// reached without one.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Lanesplit.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
