using Tavrolet.AssetGen.Raster;

namespace Tavrolet.AssetGen;

/// <summary>Lays every generated sprite on a checkerboard so the whole set can be reviewed at a glance.</summary>
public static class ContactSheet
{
    public static void Write(Output o, string path, Func<string, bool> filter, float scale)
    {
        var items = o.Sprites.Where(s => filter(s.Name)).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        const int sheetW = 1800, pad = 10;
        // Shelf packing.
        var placed = new List<(int X, int Y, int W, int H, byte[] Rgba, int SrcW, int SrcH)>();
        int x = pad, y = pad, shelfH = 0;
        foreach (var s in items)
        {
            int w = (int)(s.W * scale), h = (int)(s.H * scale);
            if (x + w + pad > sheetW) { x = pad; y += shelfH + pad; shelfH = 0; }
            placed.Add((x, y, w, h, s.Rgba, s.W, s.H));
            x += w + pad; shelfH = Math.Max(shelfH, h);
        }
        int sheetH = y + shelfH + pad;
        var img = new byte[sheetW * sheetH * 4];
        for (int j = 0; j < sheetH; j++)
            for (int i = 0; i < sheetW; i++)
            {
                byte v = ((i / 12 + j / 12) & 1) == 0 ? (byte)150 : (byte)120;
                int k = (j * sheetW + i) * 4;
                img[k] = v; img[k + 1] = v; img[k + 2] = (byte)(v + 10); img[k + 3] = 255;
            }
        foreach (var p in placed)
            for (int j = 0; j < p.H; j++)
                for (int i = 0; i < p.W; i++)
                {
                    int si = ((int)(j / scale) * p.SrcW + (int)(i / scale)) * 4;
                    int di = ((p.Y + j) * sheetW + p.X + i) * 4;
                    float a = p.Rgba[si + 3] / 255f;
                    for (int ch = 0; ch < 3; ch++) img[di + ch] = (byte)(p.Rgba[si + ch] * a + img[di + ch] * (1 - a));
                }
        PngWriter.Write(path, sheetW, sheetH, img);
    }
}
