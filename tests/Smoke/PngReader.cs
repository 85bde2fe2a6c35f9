/*
 * Turns a PNG file into plain RGBA bytes that tests can look up by pixel. Read walks the chunks,
 * takes size and channel count from IHDR, joins the IDAT data and inflates it; Unfilter then
 * undoes each row's prediction, calling Paeth for filter 4, and widens RGB to RGBA. Other bit
 * depths, colour types and interlacing throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MergeSquad.Tests.Smoke;

/// <summary>Just enough of PNG to read a screenshot back: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Alpha is left out of the result. In an image 1280 wide, (3, 2) starts at byte (2 * 1280 + 3)
    /// * 4 = 10252.
    /// </summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException("only 8-bit, non-interlaced images are read");
                    }

                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"colour type {data[9]} is not read"),
                    };
                    break;
                case "IDAT":
                    // The chunks together hold one zlib stream, cut at arbitrary points, so they
                    // are joined before inflating.
                    idat.Write(data);
                    break;
            }

            // The length counts only the data; 12 covers length, type and checksum, which is not
            // read. A 13-byte IHDR at 8 puts the next chunk at 33.
            at += 12 + length;
        }

        idat.Position = 0;
        using var inflater = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] data, int width, int height, int channels)
    {
        // Each inflated row has a filter byte before its stride: for RGB 2 wide, row 1 has its
        // filter at 7 and its data from 8, but lands at 6 in rows.
        var stride = width * channels;
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = data[y * (stride + 1)];
            var src = (y * (stride + 1)) + 1;
            var row = y * stride;
            for (var x = 0; x < stride; x++)
            {
                // Neighbours are bytes already restored, so rows must go top down and left to
                // right; those outside the image count as 0.
                int left = x >= channels ? rows[row + x - channels] : 0;
                int up = y > 0 ? rows[row - stride + x] : 0;
                int upLeft = x >= channels && y > 0 ? rows[row - stride + x - channels] : 0;
                var value = data[src + x];
                // Sums wrap at 256, as the filters require: 200 + 100 gives 44. The average is
                // taken in int, before any wrapping.
                rows[row + x] = filter switch
                {
                    0 => value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    3 => (byte)(value + ((left + up) / 2)),
                    4 => (byte)(value + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"row filter {filter}"),
                };
            }
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[(i * 4) + 0] = rows[(i * channels) + 0];
            rgba[(i * 4) + 1] = rows[(i * channels) + 1];
            rgba[(i * 4) + 2] = rows[(i * channels) + 2];
            rgba[(i * 4) + 3] = channels == 4 ? rows[(i * channels) + 3] : (byte)255;
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b: 10, 20, 15 predicts 15
    /// and returns c.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
