/*
 * Checks the PNG encoder by decoding its output with a small reader written here, so that an error
 * in the encoder is not mirrored by its own code. ReadChunks splits the file and checks the
 * checksums, ZLibStream unpacks the joined image data, and Unfilter restores the rows for
 * comparison with the source pixels. The CRC has a test of its own against a known value.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Tests.Content;

public class PngEncoderTests
{
    /// <summary>
    /// 0xCBF43926 is the well-known check value of CRC-32 for the digits 1 to 9.
    /// </summary>
    [Fact]
    public void The_crc_is_the_standard_one() => Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));

    /// <summary>
    /// The names that the test's switch does not build itself are looked up in the art catalogue.
    /// </summary>
    public static TheoryData<string> Pictures => new() { "gradient", ArtNames.Coin, ArtNames.BackgroundDay, "one-pixel" };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_png_decodes_back_to_the_same_pixels(string picture)
    {
        var image = picture switch
        {
            "gradient" => Gradient(37, 23),
            "one-pixel" => OnePixel(),
            _ => ArtCatalog.Render(picture),
        };
        var png = PngEncoder.Encode(image);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal("IHDR", chunks[0].Type);
        Assert.Equal("IEND", chunks[^1].Type);
        Assert.Empty(chunks[^1].Data);
        Assert.All(chunks.Skip(1).SkipLast(1), c => Assert.Equal("IDAT", c.Type));

        var ihdr = chunks[0].Data;
        Assert.Equal(13, ihdr.Length);
        Assert.Equal(image.Width, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(image.Height, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Eight bits per channel, colour type 6 (RGB with alpha), then the standard compression
        // and filter methods and no interlacing. Unfilter relies on this layout of four bytes per
        // pixel.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);

        // One zlib stream may be spread over several IDAT chunks, so their data is joined in file
        // order before unpacking.
        var compressed = chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray();
        using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        Assert.Equal(image.Pixels, Unfilter(raw.ToArray(), image.Width, image.Height));
    }

    [Fact]
    public void A_buffer_of_the_wrong_length_is_refused()
    {
        // The first buffer has 63 bytes where 4x4 needs 64. In the second the empty buffer does
        // match a width of 0, so it is the size itself that must be refused.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[4 * 4 * 4 - 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngEncoder.Encode(0, 4, Array.Empty<byte>()));
    }

    private static PixelImage Gradient(int w, int h)
    {
        var img = new PixelImage(w, h);
        // The fixed seed gives the same picture in every run with one runtime.
        var rnd = new Random(1);
        // Random pixels on every seventh diagonal break up a smooth ramp, so the rows are neither
        // all predictable nor all noise. The product wraps in its byte: x 36 and y 22 give 792,
        // stored as 24.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                img.SetPixel(x, y, (x + y) % 7 == 0
                    ? new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256))
                    : new Color32((byte)(x * 7), (byte)(y * 11), (byte)(x * y), (byte)(255 - x)));
        return img;
    }

    private static PixelImage OnePixel()
    {
        var img = new PixelImage(1, 1);
        // Nearly clear but coloured: passing through premultiplied alpha would round these small
        // values away, so the test shows that they are kept as they are.
        img.SetPixel(0, 0, new Color32(1, 2, 3, 4));
        return img;
    }

    private sealed record Chunk(string Type, byte[] Data);

    /// <summary>Splits a PNG into chunks, checking each chunk's CRC with a bit-by-bit computation of our own.</summary>
    private static List<Chunk> ReadChunks(byte[] png)
    {
        var list = new List<Chunk>();
        // Skips the eight-byte signature.
        var at = 8;
        while (at < png.Length)
        {
            // The length counts the data alone, while the CRC covers type and data, hence 4 +
            // length bytes here.
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(BitwiseCrc(typeAndData), crc);
            list.Add(new Chunk(System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            // Twelve bytes surround the data: length, type and CRC, four each. An empty IEND
            // therefore still moves on by 12.
            at += 12 + length;
        }
        Assert.Equal(png.Length, at);
        return list;
    }

    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            // Handles one bit per turn, lowest first, with the reflected CRC-32 polynomial; the
            // register starts as all ones and is inverted at the end.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320u : c >> 1;
        }
        return ~c;
    }

    /// <summary>Undoes the five PNG row filters.</summary>
    private static byte[] Unfilter(byte[] data, int w, int h)
    {
        var stride = w * 4;
        // Each row has one filter byte ahead of its pixels: a 37x23 picture gives 149 bytes a row
        // and 3427 in all.
        Assert.Equal((stride + 1) * h, data.Length);
        var outp = new byte[stride * h];
        for (var y = 0; y < h; y++)
        {
            var type = data[y * (stride + 1)];
            Assert.InRange(type, 0, 4);
            for (var i = 0; i < stride; i++)
            {
                int raw = data[y * (stride + 1) + 1 + i];
                // a is the same channel of the pixel to the left, b the one above, c the one above
                // left; outside the picture they count as zero. They are read from the restored
                // output, so rows must be done top to bottom and bytes left to right.
                int a = i >= 4 ? outp[y * stride + i - 4] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? outp[(y - 1) * stride + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a
                // 50, b 60, c 50 the estimate is 60, so b is taken.
                int paeth = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                var predictor = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => paeth };
                // The sum is meant to wrap at 256: raw 250 plus predictor 10 gives 4.
                outp[y * stride + i] = (byte)(raw + predictor);
            }
        }
        return outp;
    }
}
