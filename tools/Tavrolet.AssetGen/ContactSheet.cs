/*
 * Composes two review images from the sprites that Output has collected, so both writers must run
 * after the sprites are generated. ContactSheet packs a filtered, scaled selection onto one sheet;
 * SceneMock looks sprites up by name and layers them into four game-like frames. Both blend by
 * alpha into a plain RGBA byte array, which PngWriter saves.
 */
using Tavrolet.AssetGen.Raster;

namespace Tavrolet.AssetGen;

/// <summary>Lays every generated sprite on a checkerboard so the whole set can be reviewed at a glance.</summary>
public static class ContactSheet
{
    public static void Write(Output o, string path, Func<string, bool> filter, float scale)
    {
        // Ordinal sorting makes the layout independent of the order in which sprites were added
        // and of the machine's culture.
        var items = o.Sprites.Where(s => filter(s.Name)).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        const int sheetW = 1800, pad = 10;
        // Shelf packing.
        var placed = new List<(int X, int Y, int W, int H, byte[] Rgba, int SrcW, int SrcH)>();
        int x = pad, y = pad, shelfH = 0;
        foreach (var s in items)
        {
            int w = (int)(s.W * scale), h = (int)(s.H * scale);
            // Starts a new shelf when the sprite would cross the right margin; the step down is
            // the tallest sprite of the finished shelf.
            if (x + w + pad > sheetW) { x = pad; y += shelfH + pad; shelfH = 0; }
            placed.Add((x, y, w, h, s.Rgba, s.W, s.H));
            x += w + pad; shelfH = Math.Max(shelfH, h);
        }
        // The last shelf is never closed in the loop, so its height is added here. With no
        // matching sprites the sheet is just 20 pixels high.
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
                    // Nearest-pixel sampling: at scale 0.5, target pixel 10 reads source pixel 20.
                    int si = ((int)(j / scale) * p.SrcW + (int)(i / scale)) * 4;
                    int di = ((p.Y + j) * sheetW + p.X + i) * 4;
                    float a = p.Rgba[si + 3] / 255f;
                    // The checkerboard is already opaque, so only the colours are blended and
                    // alpha stays 255.
                    for (int ch = 0; ch < 3; ch++) img[di + ch] = (byte)(p.Rgba[si + ch] * a + img[di + ch] * (1 - a));
                }
        PngWriter.Write(path, sheetW, sheetH, img);
    }
}

/// <summary>Composes in-game looking frames (background, pipes, ground, bird, UI) from the generated sprites.</summary>
public static class SceneMock
{
    public static void Write(Output o, string path)
    {
        // Throws if two sprites share a name; a name missing from the set throws at its lookup
        // below.
        var get = o.Sprites.ToDictionary(s => s.Name);
        const int W = 720, H = 1280;
        var sheet = new byte[W * 4 * H * 4];
        int sheetW = W * 4;
        for (int k = 0; k < 4; k++)
        {
            var frame = new byte[W * H * 4];
            Blit(frame, W, H, get[$"bg_{k + 1}.png"], 0, 0);
            string set = k < 2 ? "pipe" : "pipe2";
            foreach (var (px, gapY) in new[] { (160, 520), (520, 700) })
            {
                var body = get[$"{set}_body.png"]; var cap = get[$"{set}_cap.png"];
                int gapHalf = 150;
                // Stacks body tiles upwards from the cap in steps of 64. For gapY 520 the cap
                // starts at 322 and the tiles run from 258 to -62, the last one partly clipped by
                // the frame.
                for (int y = gapY - gapHalf - 48 - 64; y > -64; y -= 64) Blit(frame, W, H, body, px - 56, y);
                Blit(frame, W, H, cap, px - 66, gapY - gapHalf - 48);
                // The last tile may reach below 1080; the ground, drawn afterwards, goes over it.
                for (int y = gapY + gapHalf + 48; y < 1080; y += 64) Blit(frame, W, H, body, px - 56, y);
                Blit(frame, W, H, cap, px - 66, gapY + gapHalf);
            }
            for (int x = 0; x < W; x += 256) Blit(frame, W, H, get["ground.png"], x, 1080);
            Blit(frame, W, H, get[$"bird_{k}.png"], 300, 560);
            Blit(frame, W, H, get["icons/pause.png"], 610, 20);
            Blit(frame, W, H, get["strike_1.png"], 40, 900);
            Blit(frame, W, H, get["tap_hand_0.png"], 330, 700);
            string[] colours = ["green", "blue", "orange", "red", "grey", "purple"];
            string[] icons = ["play", "menu", "sound_on", "trophy", "lock", "gift", "user", "refresh", "share", "star", "heart", "close"];
            for (int b = 0; b < 3; b++)
            {
                // Stepping by two gives frame 0 green, orange and grey, and frame 1 blue, red and
                // purple. The icon index k * 3 + b shows each of the twelve icons once across the
                // four frames.
                Blit(frame, W, H, get[$"ui/button_{colours[(k + b * 2) % 6]}.png"], 60 + b * 220, 1130);
                Blit(frame, W, H, get[$"icons/{icons[k * 3 + b]}.png"], 72 + b * 220, 1138);
            }
            Blit(frame, W, H, get["ui/panel.png"], 500, 880);
            Blit(frame, W, H, get["ui/panel_dark.png"], 280, 880);
            Blit(frame, W, H, get["ui/input.png"], 120, 760);
            // Frames sit side by side, so each row is copied separately to its place, k frame
            // widths into the sheet's row.
            for (int j = 0; j < H; j++) Array.Copy(frame, j * W * 4, sheet, (j * sheetW + k * W) * 4, W * 4);
        }
        Raster.PngWriter.Write(path, sheetW, H, sheet);
    }

    /// <summary>
    /// Draws a sprite unscaled with its top left corner at (x0, y0). Pixels outside the target are
    /// skipped, so callers may pass negative or overhanging positions, as the pipe and ground tiles
    /// do. Written pixels become opaque, and later calls cover earlier ones.
    /// </summary>
    private static void Blit(byte[] dst, int dw, int dh, (string Name, int W, int H, byte[] Rgba) s, int x0, int y0)
    {
        for (int j = 0; j < s.H; j++)
        {
            int y = y0 + j; if (y < 0 || y >= dh) continue;
            for (int i = 0; i < s.W; i++)
            {
                int x = x0 + i; if (x < 0 || x >= dw) continue;
                int si = (j * s.W + i) * 4, di = (y * dw + x) * 4;
                float a = s.Rgba[si + 3] / 255f;
                for (int c = 0; c < 3; c++) dst[di + c] = (byte)(s.Rgba[si + c] * a + dst[di + c] * (1 - a));
                dst[di + 3] = 255;
            }
        }
    }
}
