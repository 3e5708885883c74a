namespace Tavrolet.AssetGen.Raster;

/// <summary>
/// The program icon's containers, each holding PNG images: Windows .ico (PNG entries, read since
/// Windows Vista), macOS .icns, and a 32-bit .bmp that SDL can load as the window's icon.
/// </summary>
public static class IconFiles
{
    /// <summary>ICONDIR, one ICONDIRENTRY per image, then the PNG bytes; 256 is written as 0.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The icns element type that holds a PNG of this pixel size.</summary>
    public static string IcnsType(int size) => size switch
    {
        16 => "icp4",
        32 => "icp5",
        64 => "icp6",
        128 => "ic07",
        256 => "ic08",
        512 => "ic09",
        1024 => "ic10",
        _ => throw new ArgumentOutOfRangeException(nameof(size), size, "no icns element for this size"),
    };

    /// <summary>"icns", the file length, then per image its type, its length (header included) and the PNG; all big-endian.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        ms.Write("icns"u8);
        WriteBigEndian(ms, 8 + images.Sum(i => 8 + i.Png.Length));
        foreach (var (size, png) in images)
        {
            ms.Write(System.Text.Encoding.ASCII.GetBytes(IcnsType(size)));
            WriteBigEndian(ms, 8 + png.Length);
            ms.Write(png);
        }
        return ms.ToArray();
    }

    /// <summary>A bottom-up 32-bit BGRA bitmap with a BITMAPV4HEADER, so the alpha channel is kept.</summary>
    public static byte[] Bmp(int width, int height, byte[] rgba)
    {
        const int headerSize = 14 + 108;
        int pixels = width * height * 4;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((byte)'B'); w.Write((byte)'M');
        w.Write((uint)(headerSize + pixels));
        w.Write(0u);
        w.Write((uint)headerSize);
        w.Write(108u);
        w.Write(width);
        w.Write(height);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(3u); // BI_BITFIELDS
        w.Write((uint)pixels);
        w.Write(2835); w.Write(2835); // 72 dpi
        w.Write(0u); w.Write(0u);
        w.Write(0x00FF0000u); w.Write(0x0000FF00u); w.Write(0x000000FFu); w.Write(0xFF000000u);
        w.Write(0x73524742u); // 'sRGB'
        w.Write(new byte[36 + 12]); // endpoints and gamma, unused for sRGB
        for (int y = height - 1; y >= 0; y--)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]); w.Write(rgba[i + 3]);
            }
        }
        w.Flush();
        return ms.ToArray();
    }

    static void WriteBigEndian(Stream s, int value)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b, value);
        s.Write(b);
    }
}
