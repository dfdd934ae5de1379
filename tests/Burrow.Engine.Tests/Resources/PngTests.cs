/*
 * Tests the PNG codec by round trips through Png.Encode and by decoding files assembled here byte
 * by byte. Raw and Chunk build images in colour types, bit depths and row filters chosen by the
 * test, so the decoder is checked against input its own encoder did not make. PNG rows run from
 * the top down and texture rows from the bottom up, so many checks flip y. Bad input must surface
 * as InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Burrow.Engine.Tests.Resources;

public sealed class PngTests
{
    /// <summary>
    /// Varies all four channels by position, so swapped channels, rows or columns change the
    /// result. The casts wrap: x = 12 gives 444, stored as 188.
    /// </summary>
    private static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 37), (byte)(y * 53), (byte)(x * y), (byte)(255 - x - y)));
        return t;
    }

    [Fact]
    public void ARoundTripKeepsEveryPixelAndTheBottomRowFirst()
    {
        var t = Pattern(13, 7);
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255)); // bottom-left
        var back = Png.Decode(Png.Encode(t));
        Assert.Equal(13, back.width);
        Assert.Equal(7, back.height);
        Assert.Equal(t.pixels, back.pixels);

        // In the file the first row is the top one: the bottom-left pixel is the last row's first.
        var img = Png.Encode(t);
        Assert.Equal(new Color32(255, 0, 0, 255), back.GetPixel(0, 0));
        // Encoding the decoded image again gives identical bytes, so the encoder's output depends
        // on size and pixels alone.
        Assert.Equal(img, Png.Encode(back));
    }

    // A minimal encoder for the other colour types our tools may write (filter 0 on every row unless given).
    private static byte[] Raw(int w, int h, byte colorType, byte bitDepth, byte[][] rowsTopDown, byte[]? plte = null, byte[]? trns = null, byte[]? filters = null)
    {
        var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Width and height take eight bytes, then bit depth and colour type. The last three stay
        // zero: the standard compression and filter methods, and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = bitDepth;
        ihdr[9] = colorType;
        Chunk(ms, "IHDR", ihdr);
        if (plte != null) Chunk(ms, "PLTE", plte);
        if (trns != null) Chunk(ms, "tRNS", trns);
        var z = new MemoryStream();
        // The flag keeps z open, and the using block must end before z is read, since disposing
        // the stream writes its last data and checksum. Each row is preceded by its filter byte.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
            for (int i = 0; i < rowsTopDown.Length; i++) { zs.WriteByte(filters?[i] ?? 0); zs.Write(rowsTopDown[i]); }
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes the length, type, body and checksum. The length counts the body alone, whereas the
    /// checksum covers type and body.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var tb = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(tb);
        // Bitwise CRC-32, low bit first: start with all ones, fold in each byte, and invert at the
        // end.
        uint c = 0xFFFFFFFF;
        foreach (var b in tb)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        // The length has been written already, so its four-byte buffer is reused for the checksum.
        BinaryPrimitives.WriteUInt32BigEndian(len, ~c);
        s.Write(len);
    }

    // Every row filter on noise, for one, three and four bytes a pixel (the four-byte rows take their own fast paths),
    // against the filters undone byte by byte as the format defines them.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(6, 4)]
    public void EveryRowFilterDecodesAsTheFormatDefinesIt(byte colorType, int bpp)
    {
        const int w = 23, h = 15;
        var rng = new Random(7);
        var rows = new byte[h][];
        var filters = new byte[h];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * bpp];
            rng.NextBytes(rows[y]);
            // Cycles through filters 0 to 4, so each is used on three of the fifteen rows and
            // follows a row with another filter.
            filters[y] = (byte)(y % 5);
        }
        var img = Png.Decode(Raw(w, h, colorType, 8, rows, filters: filters));

        // The row above the first one counts as zeros.
        var prev = new byte[w * bpp];
        for (int y = 0; y < h; y++)
        {
            // Works on a copy, undoing the filter in place so that bytes further right can read
            // decoded ones to their left.
            var cur = (byte[])rows[y].Clone();
            for (int i = 0; i < cur.Length; i++)
            {
                // a is the same channel one pixel to the left, b the byte above and c the one
                // above-left; off the left edge they are 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The Paeth filter takes whichever of a, b and c is nearest to a + b - c. For a =
                // 10, b = 20, c = 12, p is 18 with distances 8, 2 and 6, so b is chosen.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predicted = filters[y] switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => 0,
                };
                // Filter arithmetic is modulo 256, which the cast provides: 250 + 10 becomes 4.
                cur[i] = (byte)(cur[i] + predicted);
            }
            for (int x = 0; x < w; x++)
            {
                // File row 0 is the top, texture row h - 1 = 14.
                var px = img.GetPixel(x, h - 1 - y);
                var expected = bpp switch
                {
                    1 => new Color32(cur[x], cur[x], cur[x], 255),
                    3 => new Color32(cur[x * 3], cur[x * 3 + 1], cur[x * 3 + 2], 255),
                    _ => new Color32(cur[x * 4], cur[x * 4 + 1], cur[x * 4 + 2], cur[x * 4 + 3]),
                };
                Assert.Equal(expected, px);
            }
            // The next row predicts from decoded bytes, not from the filtered ones in rows.
            prev = cur;
        }
    }

    [Fact]
    public void GreyRgbAndPaletteImagesDecode()
    {
        var grey = Png.Decode(Raw(2, 1, 0, 8, [[10, 200]]));
        Assert.Equal(new Color32(10, 10, 10, 255), grey.GetPixel(0, 0));

        // Colour type 4 stores two bytes a pixel, grey and then alpha.
        var greyAlpha = Png.Decode(Raw(1, 1, 4, 8, [[90, 30]]));
        Assert.Equal(new Color32(90, 90, 90, 30), greyAlpha.GetPixel(0, 0));

        var rgb = Png.Decode(Raw(1, 2, 2, 8, [[1, 2, 3], [4, 5, 6]]));
        Assert.Equal(new Color32(1, 2, 3, 255), rgb.GetPixel(0, 1)); // top row of the file is y = 1
        Assert.Equal(new Color32(4, 5, 6, 255), rgb.GetPixel(0, 0));

        // The transparency list may be shorter than the palette: it gives entry 0 alpha 128, and
        // the entries past its end stay opaque.
        var pal = Png.Decode(Raw(3, 1, 3, 8, [[0, 1, 2]], plte: [255, 0, 0, 0, 255, 0, 0, 0, 255], trns: [128]));
        Assert.Equal(new Color32(255, 0, 0, 128), pal.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), pal.GetPixel(2, 0));

        // Two-bit palette: four pixels in one byte, high bits first.
        var pal2 = Png.Decode(Raw(4, 1, 3, 2, [[0b00_01_10_00]], plte: [0, 0, 0, 9, 9, 9, 7, 7, 7]));
        Assert.Equal(new Color32(9, 9, 9, 255), pal2.GetPixel(1, 0));
        Assert.Equal(new Color32(7, 7, 7, 255), pal2.GetPixel(2, 0));
    }

    [Theory]
    [InlineData("not a png at all")]
    [InlineData("")]
    public void ADamagedFileThrowsANamedError(string junk)
    {
        var ex = Assert.Throws<InvalidDataException>(() => Png.Decode(Encoding.ASCII.GetBytes(junk), "ARTASSETS/x"));
        // The name passed to Decode opens the message, so a load error tells which file was bad.
        Assert.StartsWith("ARTASSETS/x: ", ex.Message);
    }

    [Fact]
    public void ATruncatedOrCorruptedFileThrows()
    {
        var good = Png.Encode(Pattern(4, 4));
        // The closing IEND chunk is 12 bytes, so cutting 20 removes it and the 8 bytes before it.
        Assert.Throws<InvalidDataException>(() => Png.Decode(good.AsSpan(0, good.Length - 20)));
        var flipped = (byte[])good.Clone();
        flipped[40] ^= 0xFF; // inside the image data: its checksum no longer matches
        Assert.Throws<InvalidDataException>(() => Png.Decode(flipped));
    }

    [Fact]
    public void SixteenBitImagesAreRefusedClearly()
    {
        // Three channels of two bytes make the six-byte row, so the file is well formed and the
        // bit depth alone is the reason for refusal.
        var ex = Assert.Throws<InvalidDataException>(() => Png.Decode(Raw(1, 1, 2, 16, [[0, 0, 0, 0, 0, 0]])));
        Assert.Contains("not supported", ex.Message);
    }
}
