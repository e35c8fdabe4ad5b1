using System.Buffers.Binary;
using System.IO.Compression;

namespace Crumbo.Platform.Media;

/// <summary>
/// Writes pictures as PNG: 8-bit RGBA (colour type 6), straight alpha as the format wants, one IDAT
/// chunk compressed with zlib. Each row gets the filter (none, sub, up, average or Paeth) that leaves
/// the smallest sum of bytes, which keeps the files small.
/// </summary>
public static class PngEncoder
{
    public static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Encode(image.Width, image.Height, image.Pixels);
    }

    /// <summary>Encodes a top-row-first RGBA8 buffer.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a PNG needs a positive size, not {width}x{height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"a {width}x{height} RGBA picture needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type: RGBA
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        WriteChunk(output, "IHDR", ihdr);

        WriteChunk(output, "IDAT", Compress(FilterRows(width, height, rgba)));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static byte[] FilterRows(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var stride = width * 4;
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var zero = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            ReadOnlySpan<byte> prev = y > 0 ? rgba.Slice((y - 1) * stride, stride) : zero;
            var target = filtered.AsSpan(y * (stride + 1) + 1, stride);
            var bestType = -1;
            var bestScore = long.MaxValue;
            for (var type = 0; type <= 4; type++)
            {
                FilterRow(type, row, prev, candidate);
                var score = Score(candidate);
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(target);
                }
            }
            filtered[y * (stride + 1)] = (byte)bestType;
        }
        return filtered;
    }

    /// <summary>One row through one filter; <paramref name="prev"/> is the row above (zeros for the first).</summary>
    private static void FilterRow(int type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, Span<byte> output)
    {
        var n = row.Length;
        switch (type)
        {
            case 0:
                row.CopyTo(output);
                break;
            case 1:
                for (var i = 0; i < 4; i++) output[i] = row[i];
                for (var i = 4; i < n; i++) output[i] = (byte)(row[i] - row[i - 4]);
                break;
            case 2:
                for (var i = 0; i < n; i++) output[i] = (byte)(row[i] - prev[i]);
                break;
            case 3:
                for (var i = 0; i < 4; i++) output[i] = (byte)(row[i] - (prev[i] >> 1));
                for (var i = 4; i < n; i++) output[i] = (byte)(row[i] - ((row[i - 4] + prev[i]) >> 1));
                break;
            default:
                for (var i = 0; i < 4; i++) output[i] = (byte)(row[i] - prev[i]);
                for (var i = 4; i < n; i++) output[i] = (byte)(row[i] - Paeth(row[i - 4], prev[i], prev[i - 4]));
                break;
        }
    }

    /// <summary>Sum of the bytes read as signed values: the smaller, the better the row usually compresses.</summary>
    private static long Score(ReadOnlySpan<byte> filtered)
    {
        long score = 0;
        foreach (var v in filtered) score += v < 128 ? v : 256 - v;
        return score;
    }

    /// <summary>The Paeth predictor: whichever of left, up and upper-left is closest to left + up − upper-left.</summary>
    public static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(data);
        return ms.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = Crc32.Append(Crc32.Append(Crc32.Initial, head[4..]), data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, Crc32.Finish(crc));
        s.Write(tail);
    }
}

/// <summary>The CRC-32 of PNG chunks (and zip): polynomial 0xEDB88320, reflected, inverted.</summary>
public static class Crc32
{
    public const uint Initial = 0xFFFFFFFFu;

    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Append(Initial, data));

    /// <summary>Runs the register over more bytes; start from <see cref="Initial"/> and end with <see cref="Finish"/>.</summary>
    public static uint Append(uint register, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) register = Table[(register ^ b) & 0xFF] ^ (register >> 8);
        return register;
    }

    public static uint Finish(uint register) => register ^ 0xFFFFFFFFu;

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
