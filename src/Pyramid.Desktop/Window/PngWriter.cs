using System.Buffers.Binary;
using System.IO.Compression;

namespace Pyramid.Desktop.Window;

/// <summary>
/// Writes an opaque picture as a PNG (8-bit RGB, every row with the Up filter), compressed in bands at
/// once: each band of rows is deflated on its own thread and ends on a byte boundary, so the bands
/// joined in order are one zlib stream, each in its IDAT chunk. A decoder sees an ordinary PNG. A band
/// starts without the bytes of the band above to refer back to, which costs about a percent of size;
/// a single encoder spent a tenth of a level's start on its 1280x720 screenshot.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>At least this many rows to a band, so a small picture is not cut into slivers.</summary>
    private const int MinimumBandRows = 32;

    /// <param name="rgba">The picture top row first, four bytes a pixel; alpha is left out.</param>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, int? bands = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length < (long)width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are too few for {width}x{height} RGBA", nameof(rgba));
        }

        var count = Math.Clamp(bands ?? Math.Min(Environment.ProcessorCount, 8), 1, Math.Max(1, height / MinimumBandRows));
        var pixels = rgba[..(width * height * 4)].ToArray();
        var segments = new byte[count][];
        var checks = new (uint Adler, int Length)[count];
        Parallel.For(0, count, band =>
        {
            var first = (int)((long)height * band / count);
            var end = (int)((long)height * (band + 1) / count);
            var filtered = Filter(pixels, width, first, end);
            checks[band] = (Adler32(filtered), filtered.Length);
            segments[band] = Deflate(filtered);
        });

        var adler = checks[0].Adler;
        for (var i = 1; i < count; i++)
        {
            adler = CombineAdler32(adler, checks[i].Adler, checks[i].Length);
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        WriteChunk(png, "IHDR", header);

        // The zlib header (deflate, 32K window, fastest), the bands, an empty last block, the checksum.
        WriteChunk(png, "IDAT", [0x78, 0x01]);
        foreach (var segment in segments)
        {
            WriteChunk(png, "IDAT", segment);
        }

        var tail = new byte[6];
        tail[0] = 0x03;
        BinaryPrimitives.WriteUInt32BigEndian(tail.AsSpan(2), adler);
        WriteChunk(png, "IDAT", tail);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    // Rows first to end, each a filter byte (2: Up) and the difference of every byte from the one above.
    private static byte[] Filter(byte[] rgba, int width, int first, int end)
    {
        var stride = (width * 3) + 1;
        var filtered = new byte[(end - first) * stride];
        for (var y = first; y < end; y++)
        {
            var row = filtered.AsSpan((y - first) * stride, stride);
            row[0] = 2;
            var at = y * width * 4;
            var above = (y - 1) * width * 4;
            for (var x = 0; x < width; x++, at += 4, above += 4)
            {
                var o = 1 + (x * 3);
                if (y == 0)
                {
                    row[o] = rgba[at];
                    row[o + 1] = rgba[at + 1];
                    row[o + 2] = rgba[at + 2];
                }
                else
                {
                    row[o] = (byte)(rgba[at] - rgba[above]);
                    row[o + 1] = (byte)(rgba[at + 1] - rgba[above + 1]);
                    row[o + 2] = (byte)(rgba[at + 2] - rgba[above + 2]);
                }
            }
        }

        return filtered;
    }

    // Raw deflate ended by a flush rather than a last block, so the next band's blocks may follow it.
    private static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(data);
            deflate.Flush();
            return output.ToArray();
        }
    }

    private static void WriteChunk(Stream png, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        Span<byte> name = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        png.Write(name);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, ~Crc(Crc(0xFFFFFFFFu, name), data));
        png.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private const uint AdlerBase = 65521;

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            // The sums stay within 32 bits for this many bytes between reductions.
            var run = data[..Math.Min(data.Length, 5552)];
            foreach (var x in run)
            {
                a += x;
                b += a;
            }

            a %= AdlerBase;
            b %= AdlerBase;
            data = data[run.Length..];
        }

        return (b << 16) | a;
    }

    // The checksum of two runs joined, from each run's own and the second's length (as zlib combines them).
    private static uint CombineAdler32(uint first, uint second, int secondLength)
    {
        var rem = (uint)(secondLength % AdlerBase);
        var a1 = first & 0xFFFF;
        var b1 = first >> 16;
        var a2 = second & 0xFFFF;
        var b2 = second >> 16;
        var sum1 = a1 + a2 + AdlerBase - 1;
        var sum2 = (ulong)((rem * (ulong)a1) % AdlerBase) + b1 + b2 + AdlerBase - rem;
        sum1 %= AdlerBase;
        sum2 %= AdlerBase;
        return ((uint)sum2 << 16) | sum1;
    }
}
