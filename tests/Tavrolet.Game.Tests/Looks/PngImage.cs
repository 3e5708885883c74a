/*
 * Decodes a PNG file into raw pixels so that tests can measure sprite colours and opacity. Read
 * walks the chunks, joins and inflates the image data, and passes it to Unfilter, which rebuilds
 * each row from the bytes already restored. Mean then averages a rectangle of the finished pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tavrolet.Game.Tests;

/// <summary>The pixels of one of the game's PNG sprites: 8-bit RGBA, not interlaced, as the asset generator writes them.</summary>
public sealed class PngImage
{
    PngImage(int width, int height, byte[] rgba) => (Width, Height, Rgba) = (width, height, rgba);

    public int Width { get; }
    public int Height { get; }
    /// <summary>Straight (not premultiplied) RGBA, row by row from the top.</summary>
    public byte[] Rgba { get; }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        // Chunks start after the 8-byte signature. Each holds a 4-byte length, a 4-byte type, the
        // data and a 4-byte checksum, hence the step of 12 + length; the checksum is not compared.
        for (int at = 8; at < bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGBA without interlace is read here");
            }
            else if (type == "IDAT") idat.Write(data);
            at += 12 + length;
        }
        // The IDAT chunks together form one zlib stream, so inflating waits until all are joined
        // and the position is back at the start.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngImage(width, height, Unfilter(inflated.ToArray(), width, height));
    }

    /// <summary>
    /// Each raw row is one filter byte plus stride bytes. At width 2 the stride is 8, so row 1 has
    /// its filter at raw[9] and its pixels from raw[10].
    /// </summary>
    static byte[] Unfilter(byte[] raw, int width, int height)
    {
        int stride = width * 4;
        var outp = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Neighbours come from the output, not the raw data, so rows and bytes must be
                // restored in order. Outside the image they count as 0.
                int a = x >= 4 ? outp[y * stride + x - 4] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + x] : 0;
                int c = x >= 4 && y > 0 ? outp[(y - 1) * stride + x - 4] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
                // The cast keeps the low eight bits, as PNG filters add modulo 256: 200 + 100 is
                // stored as 44.
                outp[y * stride + x] = (byte)v;
            }
        }
        return outp;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Mean colour of a rectangle of pixels (alpha-weighted), as fractions 0..1.</summary>
    public (double R, double G, double B) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0, w = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 4;
                double a = Rgba[i + 3] / 255.0;
                r += Rgba[i] / 255.0 * a;
                g += Rgba[i + 1] / 255.0 * a;
                b += Rgba[i + 2] / 255.0 * a;
                w += a;
            }
        // The right and bottom bounds are exclusive. Dividing by the summed alpha keeps clear
        // pixels from darkening the mean; a wholly clear or empty rectangle gives black.
        return w == 0 ? (0, 0, 0) : (r / w, g / w, b / w);
    }
}
