/*
 * Turns raw RGBA bytes, rows from the top and four bytes per pixel, into a complete PNG. Encode
 * writes the signature and then the IHDR, IDAT and IEND chunks in the order the format demands;
 * the pixels pass through Filter and then Compress before WriteChunk frames them with length and
 * checksum. Write only adds the folder and the file around Encode's result.
 */
using System.IO.Compression;
using System.IO.Hashing;

namespace Tavrolet.AssetGen.Raster;

/// <summary>
/// PNG encoder: 8-bit RGBA, the filter of each row chosen for the smallest sum, zlib at its smallest size (.NET's
/// ZLibStream), CRC-32 from System.IO.Hashing. Files are a third smaller than StbImageWriteSharp's for these
/// sprites, which the game's downloads carry.
/// </summary>
public static class PngWriter
{

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    /// <summary>The PNG file's bytes (icon containers embed them whole).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var fs = new MemoryStream();
        fs.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay zero: deflate compression, the standard filter set, no
        // interlacing.
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        WriteChunk(fs, "IHDR", ihdr);
        WriteChunk(fs, "IDAT", Compress(Filter(width, height, rgba)));
        WriteChunk(fs, "IEND", []);
        return fs.ToArray();
    }

    private static byte[] Filter(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        // Each row is one byte longer than its pixels, for the filter type in front.
        var outp = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Predictions use the unfiltered bytes, as a decoder has those restored by
                    // then. Left means the same channel one pixel back, and neighbours outside the
                    // image count as 0.
                    int cur = rgba[y * stride + i];
                    int left = i >= 4 ? rgba[y * stride + i - 4] : 0;
                    int up = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                    int upLeft = y > 0 && i >= 4 ? rgba[(y - 1) * stride + i - 4] : 0;
                    int pred = type switch
                    {
                        0 => 0,
                        1 => left,
                        2 => up,
                        3 => (left + up) >> 1,
                        _ => Paeth(left, up, upLeft),
                    };
                    // Wraps modulo 256: 10 predicted as 20 is stored as 246, and the decoder's 246
                    // + 20 wraps back to 10.
                    byte v = (byte)(cur - pred);
                    candidate[i] = v;
                    // Scores the byte as a signed distance from zero, so 246 costs 10.
                    score += v < 128 ? v : 256 - v;
                }
                // Strictly smaller, so a tie keeps the lower type. The row is copied because the
                // next type overwrites candidate.
                if (score < bestScore) { bestScore = score; bestType = type; Array.Copy(candidate, best, stride); }
            }
            outp[y * (stride + 1)] = bestType;
            Array.Copy(best, 0, outp, y * (stride + 1) + 1, stride);
        }
        return outp;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c: for 100, 50 and 60 that is 90, so a wins. Ties
        // must go to a, then b, then c, as decoders repeat the same choice.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var ms = new MemoryStream();
        // The inner using closes the zlib stream before ToArray, since closing writes the final
        // block and checksum.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the CRC covers type and data but not the length.
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        var crcBytes = new byte[4];
        WriteBE(crcBytes, 0, crc.GetCurrentHashAsUInt32());
        s.Write(crcBytes);
    }

    private static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }
}
