/*
 * Decodes a PNG file into plain RGBA bytes so that tests can look at single pixels. Load walks the
 * chunks, collects the compressed data, inflates it, undoes the row filters and widens each pixel
 * to four channels. The constructor is private, so an image exists only after Load has gone
 * through all of these steps; formats outside the supported set end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Homestead.Smoke.Tests;

/// <summary>A small PNG reader for checking screenshots: 8-bit grey, RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Four bytes per pixel, rows top to bottom.</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        // At width 10, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92.
        get { int i = (y * Width + x) * 4; return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]); }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, colorType = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum. The loop
        // needs 8 bytes left to read a header.
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                if (depth != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                // The colour type gives the samples per pixel: grey 1, RGB 3, grey with alpha 2,
                // RGBA 4. At 8 bits that is also the bytes per pixel.
                channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is not read here") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 covers length, type and checksum: a 13-byte header body moves pos from 8 to
            // 33.
            pos += 12 + length;
        }
        // Both sizes stay 0 if no IHDR chunk was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path} has no image header");

        // The IDAT bodies form one zlib stream, so they are joined before inflating. Writing left
        // the position at the end, hence the rewind.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one filter byte in front: 10 RGB pixels take 1 + 30 bytes. ReadExactly
        // throws if the data ends early.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = rows.AsSpan(y * stride, stride);
            // The row above the first counts as zeros.
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // These are the bytes to the left, above and above left, one whole pixel away.
                // They come from restored output, so rows must run downwards and bytes left to
                // right.
                int a = i >= channels ? dst[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + ((a + b) >> 1),
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                dst[i] = (byte)v;
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            // Grey is copied to all three colours, and a missing alpha becomes 255, fully opaque.
            var px = rows.AsSpan(p * channels, channels);
            (byte r, byte g, byte b, byte al) = channels switch
            {
                1 => (px[0], px[0], px[0], (byte)255),
                2 => (px[0], px[0], px[0], px[1]),
                3 => (px[0], px[1], px[2], (byte)255),
                _ => (px[0], px[1], px[2], px[3]),
            };
            rgba[p * 4] = r; rgba[p * 4 + 1] = g; rgba[p * 4 + 2] = b; rgba[p * 4 + 3] = al;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For 100, 50, 60 the estimate is 90, the distances
    /// are 10, 40, 30, and a wins. Ties go to a, then b; another order would decode wrong bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
