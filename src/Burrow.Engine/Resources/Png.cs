/*
 * Converts between PNG bytes and Texture2D. Decode walks the chunks first, checking checksums and
 * collecting the header, palette, transparency and compressed data; only after the end chunk does
 * it inflate the rows, undo their filters with Unfilter and, for formats other than RGBA, build
 * colours with Pixel. Encode goes the other way: it flips the rows, picks a filter per row,
 * compresses the result and writes three chunks through WriteChunk. Both directions share Paeth
 * and Crc32, so a change to either affects reading and writing together. The static fields are
 * lookup data that the methods only read.
 */
using System.Runtime.Intrinsics;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;

namespace Burrow.Engine;

/// <summary>
/// PNG reading and writing in plain C#. Reads 8-bit grey, grey with alpha, RGB, RGBA and palette images (palette also at
/// 1, 2 and 4 bits), not interlaced, which is what our tools write; writes 8-bit RGBA. Textures keep rows bottom to
/// top, PNG files top to bottom: both directions flip.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static Texture2D Load(string path)
    {
        var tex = Decode(File.ReadAllBytes(path), path);
        tex.name = Path.GetFileNameWithoutExtension(path);
        return tex;
    }

    /// <summary>
    /// Creates the target folder when it is missing, because WriteAllBytes does not; an existing
    /// file is overwritten.
    /// </summary>
    public static void Save(Texture2D texture, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(texture));
    }

    /// <summary>Decodes a PNG; a damaged or unsupported file throws <see cref="InvalidDataException"/> naming <paramref name="what"/>.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> data, string what = "image")
    {
        // The length test comes first, since slicing eight bytes from shorter data would throw a
        // range exception instead of the named error.
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw Bad(what, "not a PNG file");
        int pos = 8;
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        int[]? transparentKey = null;
        var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        // A chunk takes at least 12 bytes: 4 for the length, 4 for the type, 4 for the checksum.
        // Fewer bytes left over end the loop, and without an end chunk that is reported as a file
        // cut short.
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // A length with its top bit set reads as negative. The sum is done in long so that a
            // huge length cannot wrap round and pass the test.
            if (length < 0 || pos + 12 + (long)length > data.Length) throw Bad(what, "a chunk runs past the end of the file");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + length)..]);
            // The checksum covers the type and the body but not the length field, hence the start
            // at pos + 4 and the 4 extra bytes.
            if (Crc32(data.Slice(pos + 4, 4 + length)) != crc) throw Bad(what, "chunk " + Encoding.ASCII.GetString(type) + " fails its checksum");
            pos += 12 + length;
            string t = Encoding.ASCII.GetString(type);
            // Chunk types without a case here are skipped, though their checksum has already been
            // verified.
            switch (t)
            {
                case "IHDR":
                    if (length != 13) throw Bad(what, "bad header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[10] != 0 || body[11] != 0) throw Bad(what, "unknown compression or filter method");
                    if (body[12] != 0) throw Bad(what, "interlaced images are not supported");
                    // The product is taken in long before the comparison; the cap of 2^28 pixels
                    // lets width * height fit an int when the pixel array is allocated.
                    if (width <= 0 || height <= 0 || (long)width * height > 1 << 28) throw Bad(what, "bad size " + width + "x" + height);
                    bool ok = colorType switch
                    {
                        0 or 2 or 4 or 6 => bitDepth == 8,
                        3 => bitDepth is 1 or 2 or 4 or 8,
                        _ => false,
                    };
                    if (!ok) throw Bad(what, "colour type " + colorType + " at " + bitDepth + " bits is not supported (8-bit grey, RGB, RGBA, palette)");
                    sawHeader = true;
                    break;
                case "PLTE":
                    if (length % 3 != 0 || length == 0) throw Bad(what, "bad palette");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // What the body means depends on the colour type, so the header must have been
                    // read already: alpha bytes by palette index for type 3, one 16-bit grey for
                    // type 0, three 16-bit values for type 2. With other types the chunk has no
                    // effect.
                    if (colorType == 3) paletteAlpha = body.ToArray();
                    else if (colorType == 0 && length >= 2) transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                    else if (colorType == 2 && length >= 6)
                        transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
                    break;
                case "IDAT":
                    // The bodies are pieces of one zlib stream, cut at arbitrary points, so they
                    // are joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            if (sawEnd) break;
        }
        if (!sawHeader) throw Bad(what, "no header");
        if (!sawEnd) throw Bad(what, "the file is cut short");
        if (colorType == 3 && palette is null) throw Bad(what, "palette image without a palette");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Rounds a row up to whole bytes: 5 pixels at 4 bits are 20 bits, so 3 bytes. The filter
        // distance bpp on the next line is at least 1, because filters work on bytes even when
        // several pixels share one.
        int stride = (width * bitsPerPixel + 7) / 8;
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Every pixel is written below, so the array needs no clearing first.
        var pixels = GC.AllocateUninitializedArray<Color32>(width * height);
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        try
        {
            // Rows are inflated one at a time and unfiltered against the row above, so the image is never held twice.
            // RGBA rows are the pixels' own bytes: they are inflated straight into their place in the pixel array.
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            // Holds two rows used in turn, so that the row above stays intact while the current
            // one is read. RGBA needs no buffer: its row above is already in the pixel array,
            // which relies on Color32 being laid out as r, g, b, a bytes.
            var work = colorType == 6 ? null : new byte[stride * 2];
            Span<byte> filter = stackalloc byte[1];
            // The first row has nothing above it, and the format counts that as zeros.
            Span<byte> prev = new byte[stride];
            for (int row = 0; row < height; row++)
            {
                // With height 3, file row 0 lands in texture row 2 and file row 2 in texture row
                // 0.
                int y = height - 1 - row;
                var dest = pixels.AsSpan(y * width, width);
                var cur = work is null ? System.Runtime.InteropServices.MemoryMarshal.AsBytes(dest) : work.AsSpan(row % 2 * stride, stride);
                if (!ReadFully(z, filter) || !ReadFully(z, cur)) throw Bad(what, "the image data is cut short");
                // Must run before Pixel reads the row and before the row becomes prev, since the
                // next row's filter refers to rebuilt bytes.
                Unfilter(filter[0], cur, prev, bpp, what);
                if (work is not null)
                    for (int x = 0; x < width; x++)
                        dest[x] = Pixel(cur, x, colorType, bitDepth, palette, paletteAlpha, transparentKey);
                prev = cur;
            }
        }
        catch (InvalidDataException ex) when (!ex.Message.StartsWith(what, StringComparison.Ordinal))
        {
            // Errors made by Bad already begin with the image's name and pass the filter above
            // untouched; what arrives here is the inflater's own error, which gets the name added.
            throw Bad(what, "the image data is damaged (" + ex.Message + ")");
        }
        // The texture takes over the array without copying it.
        return new Texture2D(width, height, pixels);
    }

    /// <summary>
    /// A read from an inflating stream may return fewer bytes than asked for, so this loops until
    /// the span is full; zero bytes means the stream ended early and gives false.
    /// </summary>
    private static bool ReadFully(Stream z, Span<byte> into)
    {
        while (into.Length > 0)
        {
            int n = z.Read(into);
            if (n == 0) return false;
            into = into[n..];
        }
        return true;
    }

    private static Color32 Pixel(ReadOnlySpan<byte> row, int x, int colorType, int bitDepth, byte[]? palette, byte[]? paletteAlpha, int[]? key)
    {
        switch (colorType)
        {
            case 0:
            {
                byte g = row[x];
                // A grey equal to the transparent key keeps its colour and gets alpha 0.
                return new Color32(g, g, g, key != null && key[0] == g ? (byte)0 : (byte)255);
            }
            case 2:
            {
                byte r = row[x * 3], g = row[x * 3 + 1], b = row[x * 3 + 2];
                bool clear = key != null && key[0] == r && key[1] == g && key[2] == b;
                return new Color32(r, g, b, clear ? (byte)0 : (byte)255);
            }
            case 3:
            {
                int perByte = 8 / bitDepth;
                // Small indices are packed from the high bits down. At 2 bits, pixel 5 is in byte
                // 1 (5 / 4), shifted right by (4 - 1 - 1) * 2 = 4 and masked with 3.
                int index = bitDepth == 8 ? row[x] : (row[x / perByte] >> ((perByte - 1 - x % perByte) * bitDepth)) & ((1 << bitDepth) - 1);
                // An index past the palette's end becomes transparent black instead of an error;
                // on the next line, an index past the end of the alpha list counts as opaque.
                if (index * 3 + 2 >= palette!.Length) return new Color32(0, 0, 0, 0);
                byte a = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
            }
            case 4:
                return new Color32(row[x * 2], row[x * 2], row[x * 2], row[x * 2 + 1]);
            default:
                return new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3]);
        }
    }

    // The row loops are the decode's hot path (every byte of every image): plain references without bounds checks,
    // the spans' lengths checked once up front.
    private static void Unfilter(byte filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp, string what)
    {
        int n = cur.Length;
        // The loops below read prev through raw references, so a shorter row above would mean
        // reading outside its memory.
        if (prev.Length < n) throw new ArgumentException("the row above is shorter than the row");
        ref byte c = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(cur);
        ref byte p = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(prev);
        // Bytes of the first pixel, which has no left neighbour; the minimum keeps it within a row
        // shorter than one pixel.
        int first = Math.Min(bpp, n);
        switch (filter)
        {
            case 0: break;
            case 1:
                // Runs left to right, as each byte adds its already rebuilt neighbour one pixel
                // back.
                if (bpp == 4) SubRgba(ref c, n);
                else
                    for (int i = bpp; i < n; i++) Unsafe.Add(ref c, i) += Unsafe.Add(ref c, i - bpp);
                break;
            case 2:
            {
                int i = 0;
                // This filter looks only at the row above, so sixteen bytes can be added at once;
                // the loop after it finishes the remainder.
                for (; i + Vector128<byte>.Count <= n; i += Vector128<byte>.Count)
                    (Vector128.LoadUnsafe(ref c, (nuint)i) + Vector128.LoadUnsafe(ref p, (nuint)i)).StoreUnsafe(ref c, (nuint)i);
                for (; i < n; i++) Unsafe.Add(ref c, i) += Unsafe.Add(ref p, i);
                break;
            }
            case 3:
                for (int i = 0; i < first; i++) Unsafe.Add(ref c, i) += (byte)(Unsafe.Add(ref p, i) >> 1);
                // The sum is an int before it is halved, so 200 and 100 average to 150 rather than
                // wrapping at 256 first.
                for (int i = bpp; i < n; i++) Unsafe.Add(ref c, i) += (byte)((Unsafe.Add(ref c, i - bpp) + Unsafe.Add(ref p, i)) >> 1);
                break;
            case 4:
                if (bpp == 4 && n % 4 == 0) PaethRgba(ref c, ref p, n);
                else
                {
                    // Left and upper-left are zero in the first pixel: the predictor is the byte above.
                    for (int i = 0; i < first; i++) Unsafe.Add(ref c, i) += Unsafe.Add(ref p, i);
                    for (int i = bpp; i < n; i++)
                        Unsafe.Add(ref c, i) += Paeth(Unsafe.Add(ref c, i - bpp), Unsafe.Add(ref p, i), Unsafe.Add(ref p, i - bpp));
                }
                break;
            default:
                throw Bad(what, "unknown row filter " + filter);
        }
    }

    // Four-byte pixels a whole pixel at a time: each byte adds its left neighbour's, so a pixel adds the one before it,
    // lane by lane without carries between the bytes.
    private static void SubRgba(ref byte c, int n)
    {
        uint left = 0;
        for (int i = 0; i + 4 <= n; i += 4)
        {
            uint x = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref c, i));
            // Adds the low seven bits of each byte, then puts the top bits in with xor so that no
            // carry reaches the next byte. For 0xF0 + 0x20: 0x70 + 0x20 = 0x90, xor 0x80 gives
            // 0x10, the sum modulo 256.
            left = ((x & 0x7F7F7F7Fu) + (left & 0x7F7F7F7Fu)) ^ ((x ^ left) & 0x80808080u);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref c, i), left);
        }
    }

    // The Paeth predictor for four-byte pixels, the four channels side by side in 16-bit lanes: the same picks, tie
    // rules included, as the byte-wise form, in a handful of vector steps per pixel.
    private static void PaethRgba(ref byte cur, ref byte prev, int n)
    {
        var a = Vector128<short>.Zero;
        var c = Vector128<short>.Zero;
        var low = Vector128.Create((short)0xFF);
        for (int i = 0; i < n; i += 4)
        {
            var b = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref prev, i)));
            // With the prediction a + b - c, the distance to a reduces to |b - c| and the distance
            // to b to |a - c|. The largest possible distance, 510, fits a 16-bit lane.
            var pa = Vector128.Abs(b - c);
            var pb = Vector128.Abs(a - c);
            var pc = Vector128.Abs(a + b - c - c);
            var takeA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
            var takeB = Vector128.LessThanOrEqual(pb, pc);
            var predicted = Vector128.ConditionalSelect(takeA, a, Vector128.ConditionalSelect(takeB, b, c));
            // The mask keeps the sum modulo 256, as byte addition would: 200 + 100 becomes 44. It
            // also leaves lanes that narrow to bytes without loss.
            var x = (Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref cur, i))) + predicted) & low;
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref cur, i), Vector128.Narrow(x.AsUInt16(), x.AsUInt16()).AsUInt32().ToScalar());
            // The rebuilt pixel, not the filtered one, is the next pixel's left neighbour, and the
            // pixel above becomes its upper-left.
            a = x;
            c = b;
        }
    }

    private static Vector128<short> Widen(uint fourBytes) => Vector128.WidenLower(Vector128.CreateScalar(fourBytes).AsByte()).AsInt16();

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper-left (c) lies nearest to a + b - c, ties
    /// going to a, then b. For 10, 20, 12 the target is 18, the distances are 8, 2 and 6, and the
    /// result is 20. PaethRgba must keep the same tie order.
    /// </summary>
    private static byte Paeth(byte a, byte b, byte c)
    {
        // p = a + b - c; the distances of p from a, b and c. Branch-free: the picks are as unpredictable as the art.
        int pa = Abs(b - c), pb = Abs(a - c), pc = Abs(a + b - 2 * c);
        int pickB = (pb <= pc ? b : c);
        return (byte)(pa <= pb && pa <= pc ? a : pickB);
    }

    private static int Abs(int v)
    {
        // The shift gives 0 for a non-negative v and -1 for a negative one; for -5 the xor gives
        // 4, and subtracting -1 gives 5.
        int m = v >> 31;
        return (v ^ m) - m;
    }

    public static byte[] Encode(Texture2D texture) => Encode(texture.width, texture.height, texture.pixels);

    /// <summary>Encodes RGBA pixels given bottom row first (as textures keep them).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixelsBottomUp)
    {
        if (width <= 0 || height <= 0 || pixelsBottomUp.Length != width * height)
            throw new ArgumentException("pixel count does not match the size");
        int stride = width * 4;
        // One extra byte per row holds the filter number: a 3x2 image has a stride of 12 and needs
        // 26 bytes.
        var filtered = new byte[(stride + 1) * height];
        // Starts as zeros, matching the row Decode assumes above the first one. After each row it
        // swaps with cur, so it holds unfiltered bytes.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var trial = new byte[stride];
        var best = new byte[stride];
        for (int row = 0; row < height; row++)
        {
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                var c = pixelsBottomUp[y * width + x];
                cur[x * 4] = c.r;
                cur[x * 4 + 1] = c.g;
                cur[x * 4 + 2] = c.b;
                cur[x * 4 + 3] = c.a;
            }
            // Pick the filter with the smallest sum of signed bytes: the usual heuristic, good enough for art.
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f <= 4; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    byte a = i >= 4 ? cur[i - 4] : (byte)0, b = prev[i], c = i >= 4 ? prev[i - 4] : (byte)0;
                    byte v = f switch
                    {
                        0 => cur[i],
                        1 => (byte)(cur[i] - a),
                        2 => (byte)(cur[i] - b),
                        3 => (byte)(cur[i] - ((a + b) >> 1)),
                        _ => (byte)(cur[i] - Paeth(a, b, c)),
                    };
                    trial[i] = v;
                    // Bytes count as signed, so 255 scores 1, a small step down. Widening to int
                    // first matters for -128, on which Math.Abs would throw as an sbyte.
                    score += Math.Abs((int)(sbyte)v);
                }
                // The strict comparison lets the lower filter number win a tie. Swapping the
                // arrays keeps the winner without a copy, and the next trial overwrites the loser.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    (best, trial) = (trial, best);
                }
            }
            int off = row * (stride + 1);
            filtered[off] = bestFilter;
            Array.Copy(best, 0, filtered, off + 1, stride);
            (prev, cur) = (cur, prev);
        }

        var compressed = new MemoryStream();
        // The stream must be disposed before the result is used, because that flushes the last
        // compressed data; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filtered);

        var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel and colour type 6, RGBA. The last three header bytes stay zero:
        // standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        // The stream's internal buffer can be longer than what was written, so it is cut to
        // Length.
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Writes length, type, body and checksum, the layout Decode reads. The length counts the body
    /// alone while the checksum covers type and body, which is why those two are joined in one
    /// array.
    /// </summary>
    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, body.Length);
        s.Write(buf);
        var typeAndBody = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        s.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc32(typeAndBody));
        s.Write(buf);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps work out in advance what one byte does to the checksum, using the
            // reflected CRC-32 polynomial, so Crc32 needs one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Standard CRC-32 starts with all bits set and inverts the result at the end; empty data
        // therefore gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// The message must begin with what, because the catch in Decode uses that to recognise errors
    /// that already carry the name.
    /// </summary>
    private static InvalidDataException Bad(string what, string why) => new(what + ": " + why);
}
