/*
 * Rasterises Shape distance fields, coloured by Paint functions, into a float buffer of Ss×Ss
 * samples per pixel. Fill maps the shape's box through the current Push/Pop transform, turns
 * distance into coverage at each sample and hands the result to BlendPixel, which Composite uses
 * as well. A layer from NewLayer can be drawn on, blurred or faded, and then composited back.
 * ToRgba8 averages the samples and undoes the premultiplication, and Save writes the result as
 * PNG. Rows run in parallel inside a call, but the buffer and the transform have no lock, so calls
 * on one canvas must follow one another.
 */
namespace Tavrolet.AssetGen.Raster;

public enum Blend
{
    /// <summary>Source over destination.</summary>
    Normal,
    /// <summary>Paints only where something is already drawn; keeps the destination's alpha.</summary>
    Atop,
    /// <summary>Lightens: adds colour, keeps alpha growing as normal.</summary>
    Add,
    /// <summary>Removes destination coverage (cuts holes).</summary>
    Erase,
}

/// <summary>
/// Supersampled RGBA raster. Shapes are given in canvas units (1 unit = 1 output pixel) and sampled
/// <see cref="Ss"/>×<see cref="Ss"/> times per pixel; saving box-filters down, which is the anti-aliasing.
/// Internally colour is premultiplied; the saved PNG is straight alpha.
/// </summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    public int Ss { get; }
    /// <summary>When set, everything drawn wraps around the left/right edges (tileable art).</summary>
    public bool WrapX { get; }

    private readonly int _sw, _sh;
    /// <summary>
    /// Four floats per sample in R, G, B, A order, row by row from the top. Colour is already
    /// multiplied by alpha, so a sample at half alpha holds at most 0.5 per colour channel.
    /// </summary>
    private readonly float[] _px;
    private readonly Stack<(float Ox, float Oy, float S)> _xf = new();
    /// <summary>
    /// The transform in force: canvas position = (Ox, Oy) + local position * S. The stack holds
    /// only the outer ones to return to.
    /// </summary>
    private (float Ox, float Oy, float S) _t = (0, 0, 1);

    public Canvas(int width, int height, int supersample = 4, bool wrapX = false)
    {
        Width = width; Height = height; Ss = supersample; WrapX = wrapX;
        _sw = width * supersample; _sh = height * supersample;
        _px = new float[_sw * _sh * 4];
    }

    /// <summary>
    /// The layer matches in size and sampling, as Composite demands, but starts with the identity
    /// transform, so any Push in force here has to be repeated on it.
    /// </summary>
    public Canvas NewLayer() => new(Width, Height, Ss, WrapX);

    /// <summary>Following drawing is placed at (ox, oy) and scaled by s; nests.</summary>
    public void Push(float ox, float oy, float s = 1)
    {
        // The new offset is measured in the outer transform's units. Push(10, 0, 2) followed by
        // Push(5, 0) gives Ox = 10 + 5 * 2 = 20 and S = 2. Each Push needs its own Pop, and a Pop
        // too many throws on the empty stack.
        _xf.Push(_t);
        _t = (_t.Ox + ox * _t.S, _t.Oy + oy * _t.S, _t.S * s);
    }

    public void Pop() => _t = _xf.Pop();

    public void Clear(Col c) => Fill(Shape.Rect(-1, -1, Width + 2, Height + 2).WithBounds(Box.Infinite), Paints.Solid(c));

    public void Fill(Shape shape, Col c, float feather = 0, float opacity = 1, Blend mode = Blend.Normal) =>
        Fill(shape, Paints.Solid(c), feather, opacity, mode);

    public void Fill(Shape shape, Paint paint, float feather = 0, float opacity = 1, Blend mode = Blend.Normal)
    {
        if (!WrapX) { FillOnce(shape, paint, feather, opacity, mode, 0); return; }
        // Draws the shape three times, one width apart, so that a part hanging over one edge comes
        // in at the other. With Width 100, a circle centred at x = 98 is also drawn at -2 and 198.
        for (int k = -1; k <= 1; k++) FillOnce(shape, paint, feather, opacity, mode, k * Width);
    }

    private void FillOnce(Shape shape, Paint paint, float feather, float opacity, Blend mode, float shift)
    {
        var (ox, oy, s) = _t;
        float f = feather * s;
        var b = shape.Bounds;
        // The box grows by the feather plus one unit, so the soft edge and the anti-aliased rim
        // are not cut off.
        float bx0 = ox + b.X0 * s + shift - f - 1, bx1 = ox + b.X1 * s + shift + f + 1;
        float by0 = oy + b.Y0 * s - f - 1, by1 = oy + b.Y1 * s + f + 1;
        if (shift != 0 && (bx1 <= 0 || bx0 >= Width)) return;
        int i0 = Math.Max(0, (int)MathF.Floor(bx0 * Ss)), i1 = Math.Min(_sw, (int)MathF.Ceiling(bx1 * Ss));
        int j0 = Math.Max(0, (int)MathF.Floor(by0 * Ss)), j1 = Math.Min(_sh, (int)MathF.Ceiling(by1 * Ss));
        // Nothing of the box is left after clipping to the raster.
        if (i0 >= i1 || j0 >= j1) return;
        float inv = 1f / Ss, invS = 1f / s;
        var D = shape.D;

        // Each call writes only to row j, which is what lets rows run in parallel. The shape's and
        // the paint's functions are then called from several threads at once and must not change
        // shared state.
        void Row(int j)
        {
            float y = (j + 0.5f) * inv;
            float ly = (y - oy) * invS;
            int idx = (j * _sw + i0) * 4;
            for (int i = i0; i < i1; i++, idx += 4)
            {
                float x = (i + 0.5f) * inv - shift;
                float lx = (x - ox) * invS;
                // The field is evaluated in local units, and multiplying by s turns the distance
                // back into canvas units, so edges stay equally sharp at any scale.
                float d = D(lx, ly) * s;
                float cov;
                // A feather wider than one sample gives a smoothstep ramp centred on the border.
                // With f = 4, d = -2 gives coverage 1, d = 0 gives 0.5, d = 1 gives about 0.16 and
                // d = 2 gives 0. Narrower feathers fall through to an edge that is one sample
                // wide.
                if (f > inv)
                {
                    float t = Math.Clamp(0.5f - d / f, 0, 1);
                    cov = t * t * (3 - 2 * t);
                }
                else cov = Math.Clamp(0.5f - d * Ss, 0, 1);
                if (cov <= 0) continue;
                var c = paint(lx, ly);
                float a = c.A * cov * opacity;
                if (a <= 0) continue;
                BlendPixel(idx, c.R * a, c.G * a, c.B * a, a, mode);
            }
        }

        // Small fills stay on the calling thread, since fewer than 8 rows would hardly repay the
        // cost of starting parallel work.
        if (j1 - j0 < 8) for (int j = j0; j < j1; j++) Row(j);
        else Parallel.For(j0, j1, Row);
    }

    /// <summary>
    /// Expects r, g and b already multiplied by a, and idx pointing at the sample's red value.
    /// </summary>
    private void BlendPixel(int idx, float r, float g, float b, float a, Blend mode)
    {
        var p = _px;
        switch (mode)
        {
            case Blend.Normal:
                p[idx] = r + p[idx] * (1 - a);
                p[idx + 1] = g + p[idx + 1] * (1 - a);
                p[idx + 2] = b + p[idx + 2] * (1 - a);
                p[idx + 3] = a + p[idx + 3] * (1 - a);
                break;
            case Blend.Atop:
            {
                // Scaling by the destination alpha keeps the colour valid as premultiplied. Opaque
                // white over a sample with alpha 0.5 stores 0.5, which is still white at half
                // alpha, and an empty sample stays empty.
                float da = p[idx + 3];
                p[idx] = r * da + p[idx] * (1 - a);
                p[idx + 1] = g * da + p[idx + 1] * (1 - a);
                p[idx + 2] = b * da + p[idx + 2] * (1 - a);
                break;
            }
            case Blend.Add:
                // Capped at 1, because sums of light would otherwise leave the range that the
                // other modes work in.
                p[idx] = MathF.Min(p[idx] + r, 1);
                p[idx + 1] = MathF.Min(p[idx + 1] + g, 1);
                p[idx + 2] = MathF.Min(p[idx + 2] + b, 1);
                p[idx + 3] = MathF.Min(a + p[idx + 3] * (1 - a), 1);
                break;
            case Blend.Erase:
                p[idx] *= 1 - a; p[idx + 1] *= 1 - a; p[idx + 2] *= 1 - a; p[idx + 3] *= 1 - a;
                break;
        }
    }

    /// <summary>Draws another canvas of the same size on top, optionally shifted (canvas units) and faded.</summary>
    public void Composite(Canvas layer, float opacity = 1, float dx = 0, float dy = 0, Blend mode = Blend.Normal)
    {
        if (layer._sw != _sw || layer._sh != _sh) throw new ArgumentException("Layer size differs from the canvas.");
        // The shift is rounded to whole samples, so the finest step is 1/Ss of a pixel. The
        // Push/Pop transform is not applied here.
        int sx = (int)MathF.Round(dx * Ss), sy = (int)MathF.Round(dy * Ss);
        var src = layer._px;
        Parallel.For(0, _sh, j =>
        {
            int srcJ = j - sy;
            // Rows shifted in from above or below have no source, even when WrapX is set; the
            // return ends only this row.
            if (srcJ < 0 || srcJ >= _sh) return;
            for (int i = 0; i < _sw; i++)
            {
                int srcI = i - sx;
                // The double remainder keeps the index positive, as % in C# takes the sign of its
                // left operand: -3 % 400 is -3, and adding 400 gives 397.
                if (WrapX) srcI = ((srcI % _sw) + _sw) % _sw;
                else if (srcI < 0 || srcI >= _sw) continue;
                int si = (srcJ * _sw + srcI) * 4;
                float a = src[si + 3] * opacity;
                if (a <= 0) continue;
                BlendPixel((j * _sw + i) * 4, src[si] * opacity, src[si + 1] * opacity, src[si + 2] * opacity, a, mode);
            }
        });
    }

    /// <summary>Approximate Gaussian blur (three box passes), radius in canvas units.</summary>
    public void Blur(float radius)
    {
        // Converts the radius to a box half-width in samples. Radius 4 at Ss 4 gives 16 / 1.7,
        // rounded to 9, so each box spans 19 samples. The minimum of 1 means that even radius 0
        // blurs a little.
        int r = Math.Max(1, (int)MathF.Round(radius * Ss / 1.7f));
        for (int pass = 0; pass < 3; pass++) { BoxH(r); BoxV(r); }
    }

    private void BoxH(int r)
    {
        Parallel.For(0, _sh, j =>
        {
            // Results are written back into _px, so the sums must read from an untouched copy of
            // the row.
            var row = new float[_sw * 4];
            Array.Copy(_px, j * _sw * 4, row, 0, _sw * 4);
            float norm = 1f / (2 * r + 1);
            for (int c = 0; c < 4; c++)
            {
                float acc = 0;
                for (int k = -r; k <= r; k++) acc += row[Idx(k) * 4 + c];
                for (int i = 0; i < _sw; i++)
                {
                    _px[(j * _sw + i) * 4 + c] = acc * norm;
                    // Slides the window by one sample, adding the one that enters and dropping the
                    // one that leaves, so the cost per sample does not grow with r.
                    acc += row[Idx(i + r + 1) * 4 + c] - row[Idx(i - r) * 4 + c];
                }
            }
        });

        // Past the sides the row wraps for tileable art; otherwise the edge sample is repeated.
        int Idx(int i) => WrapX ? ((i % _sw) + _sw) % _sw : Math.Clamp(i, 0, _sw - 1);
    }

    private void BoxV(int r)
    {
        Parallel.For(0, _sw, i =>
        {
            var col = new float[_sh * 4];
            for (int j = 0; j < _sh; j++)
                for (int c = 0; c < 4; c++) col[j * 4 + c] = _px[(j * _sw + i) * 4 + c];
            float norm = 1f / (2 * r + 1);
            for (int c = 0; c < 4; c++)
            {
                float acc = 0;
                for (int k = -r; k <= r; k++) acc += Edge(col, k, c);
                for (int j = 0; j < _sh; j++)
                {
                    _px[(j * _sw + i) * 4 + c] = acc * norm;
                    acc += Edge(col, j + r + 1, c) - Edge(col, j - r, c);
                }
            }
        });

        // Transparent outside vertically so shadows fade off the edges instead of smearing.
        float Edge(float[] col, int j, int c) => j < 0 || j >= _sh ? 0 : col[j * 4 + c];
    }

    /// <summary>Multiplies the whole layer's alpha (and colour) by k.</summary>
    public void FadeAll(float k)
    {
        for (int i = 0; i < _px.Length; i++) _px[i] *= k;
    }

    /// <summary>Box-filters down to output resolution, straight alpha, 8 bits per channel.</summary>
    public byte[] ToRgba8()
    {
        var outp = new byte[Width * Height * 4];
        float n = 1f / (Ss * Ss);
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                // Averaging premultiplied values weights each colour by its coverage, so empty
                // samples lower the alpha without darkening the edge pixels.
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Ss; sy++)
                {
                    int idx = ((y * Ss + sy) * _sw + x * Ss) * 4;
                    for (int sx = 0; sx < Ss; sx++, idx += 4)
                    {
                        r += _px[idx]; g += _px[idx + 1]; b += _px[idx + 2]; a += _px[idx + 3];
                    }
                }
                r *= n; g *= n; b *= n; a *= n;
                int o = (y * Width + x) * 4;
                // Alpha below 1/512 would round to 0 in 8 bits anyway (255 / 512 is under 0.5),
                // and leaving here also avoids dividing by zero.
                if (a < 1f / 512) { outp[o] = outp[o + 1] = outp[o + 2] = outp[o + 3] = 0; continue; }
                outp[o] = To8(r / a); outp[o + 1] = To8(g / a); outp[o + 2] = To8(b / a); outp[o + 3] = To8(a);
            }
        });
        return outp;
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Save(string path) => PngWriter.Write(path, Width, Height, ToRgba8());
}
