using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tavrolet.Engine;
using Texture = Tavrolet.Engine.Texture;
using EngineColor = Tavrolet.Engine.Color;
using Vector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// Draws the live scene: depth-first in scene order, hidden objects and templates skipped, each object's
/// graphics in component order. Positions are canvas pixels (720 × 1280; a scene point (x, y) is the pixel
/// (x + 360, 640 − y)), put where the canvas sits in the target by one transform and clipped to it, so the
/// window is drawn at its own scale with no canvas in between. Graphics wholly outside the canvas are
/// skipped. Everything is drawn premultiplied. Nothing here allocates per frame: the walk is by index and
/// text layouts are cached.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    const float PressedScale = 0.95f;
    const float CaretBlinkSeconds = 0.5f;

    readonly GraphicsDevice _device;
    readonly SpriteBatch _batch;
    readonly TextureStore _textures;
    readonly TextRenderer _text;
    readonly BasicEffect _quadEffect;
    readonly VertexPositionColorTexture[] _quad = new VertexPositionColorTexture[6];
    readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    Scene _scene = null!;
    float _interpolation;
    Matrix _transform = Matrix.Identity;
    // Taking the picture's signature walks the scene as drawing does and mixes in what would be drawn.
    bool _signing;
    ulong _signature;
    // Each graphic's place in drawing order, counted alike by both walks.
    int _order;
    // Opaque graphics across the canvas's whole width, found by the signature's walk: what is drawn before
    // them where they lie is hidden, so it is not drawn.
    readonly List<Band> _bands = new();
    long _signedFrame = -1;
    CanvasTransform _signedTarget;
    CanvasTransform _target;
    readonly Prescaler _prescaler;
    SamplerState? _batchSampler;
    BlendState? _batchBlend;

    /// <summary>Canvas rows <see cref="Top"/> to <see cref="Bottom"/> hidden by the graphic drawn <see cref="Order"/>th.</summary>
    internal readonly record struct Band(float Top, float Bottom, int Order);

    public SceneRenderer(GraphicsDevice device, AssetLibrary assets, FontStashTextMetrics text, ILogSink log)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _textures = new TextureStore(device, assets, log);
        _prescaler = new Prescaler(device);
        _text = new TextRenderer(text, _textures.Atlas, device);
        _quadEffect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <summary>Loads a picture before it is first drawn, so play never waits for a file.</summary>
    public void Preload(Texture texture) => _textures.Get(texture);

    /// <summary>Rasterises a label's glyphs (and the digits) before it is first drawn or changes.</summary>
    public void Preload(Text text)
    {
        var box = text.Size;
        _text.Warm(text, new XnaVector2(box.X, box.Y), text.gameObject.Scale.Y);
    }

    /// <summary>
    /// Draws the scene into the canvas rectangle <paramref name="target"/> of the current render target (the
    /// window's back buffer, or a canvas-sized target for a screenshot); the rest is left as it is.
    /// </summary>
    public void Draw(Scene scene, CanvasTransform target)
    {
        // The walk that signs the picture also finds the opaque bands that hide what is under them.
        if (_signedFrame != scene.FrameCount || _signedTarget != target || !ReferenceEquals(_scene, scene)) Signature(scene, target);
        _signing = false;
        _textures.BeginFrame();
        _target = target;
        _transform = target.Matrix;
        var viewport = _device.Viewport;
        _quadEffect.World = _transform;
        _quadEffect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, 1);
        _device.ScissorRectangle = new Rectangle(target.X, target.Y, target.Width, target.Height);
        Walk(scene);
        EndBatch();
        if ((scene.FrameCount & 1023) == 0) _text.Prune();
    }

    /// <summary>
    /// What <see cref="Draw"/> would draw, as one number: every graphic's picture, place, size, colour and
    /// text version, and the target. Equal signatures draw the same picture; nothing is drawn to take one.
    /// </summary>
    public ulong Signature(Scene scene, CanvasTransform target)
    {
        _signing = true;
        _signature = 0xCBF29CE484222325;
        _bands.Clear();
        _target = target;
        Mix(target.X, target.Y);
        Mix(target.Width, target.Height);
        Walk(scene);
        _signing = false;
        _signedFrame = scene.FrameCount;
        _signedTarget = target;
        return _signature;
    }

    void Walk(Scene scene)
    {
        _scene = scene;
        _interpolation = Math.Clamp(scene.Physics.Interpolation, 0f, 1f);
        _order = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) DrawObject(roots[i], Vector3.Zero);
    }

    void Mix(ulong value) => _signature = (System.Numerics.BitOperations.RotateLeft(_signature ^ (value * 0x9E3779B97F4A7C15), 29) + 0x632BE59BD9B4E019) * 0xBF58476D1CE4E5B9;
    void Mix(int a, int b) => Mix((ulong)(uint)a << 32 | (uint)b);
    void Mix(float a, float b) => Mix((ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b));
    void Mix(XnaVector2 v) => Mix(v.X, v.Y);
    void Mix(XnaColor c) => Mix(c.PackedValue);
    void Mix(object? o) => Mix((ulong)(uint)(o == null ? 0 : RuntimeHelpers.GetHashCode(o)));
    void Mix(in TextureRegion picture)
    {
        Mix(picture.Texture);
        Mix(picture.Source.X, picture.Source.Y);
        Mix(picture.Source.Width, picture.Source.Height);
    }

    void DrawObject(GameObject o, Vector3 parentPosition)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        var position = parentPosition + o.LocalPosition;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Rigidbody2D body) position += InterpolationOffset(o, body, _interpolation, _scene.Physics.FixedStep);

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic) _order++;
            switch (components[i])
            {
                case SpriteRenderer sprite: DrawSprite(sprite, position); break;
                case Image image: DrawImage(image, position); break;
                case RawImage raw: DrawRawImage(raw, position); break;
                case Text text: DrawText(text, position); break;
                case InputField field: DrawCaret(field); break;
            }
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i], position);
    }

    /// <summary>
    /// Bodies are drawn between their last two physics steps, so motion stays smooth when frames and
    /// steps do not line up. A jump no step could have made (the game moved the object) is drawn as is.
    /// </summary>
    internal static Vector3 InterpolationOffset(GameObject o, Rigidbody2D body, float interpolation, float fixedStep)
    {
        if (!body.isActiveAndEnabled) return Vector3.Zero;
        var current = o.Position;
        var step = current - body.PreviousPosition;
        float reach = body.velocity.Length() * fixedStep * 1.5f + 0.5f;
        if (step.LengthSquared() > reach * reach) return Vector3.Zero;
        return step * (interpolation - 1f);
    }

    // ---- graphics ----

    void DrawSprite(SpriteRenderer sprite, Vector3 position)
    {
        var picture = _textures.Get(sprite.sprite);
        var size = SizeOf(sprite, sprite.sprite);
        if (size.X <= 0 || size.Y <= 0) return;
        var centre = CanvasTransform.CanvasToPixel(position.X, position.Y);
        var color = Premultiplied(sprite.color);
        var effects = (sprite.flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None)
                    | (sprite.flipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        // Scene angles turn counter-clockwise with y up; on the canvas (y down) that is a negative angle.
        float rotation = -MathHelper.ToRadians(sprite.rotationDegrees);
        if (!Seen(centre, size, rotation)) return;
        if (_signing)
        {
            Sign(picture, centre, size, color, (int)sprite.drawMode);
            Mix(rotation, (float)effects);
            if (rotation == 0 && sprite.drawMode == DrawMode.Simple)
            {
                NoteBand(picture.Texture, color, centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, centre.X + size.X * 0.5f, centre.Y + size.Y * 0.5f);
                if (effects == SpriteEffects.None) PreparePrescaled(picture, size, color);
            }
            return;
        }
        switch (sprite.drawMode)
        {
            case DrawMode.Tiled:
                DrawTiled(picture, centre, size, color, rotation, effects);
                break;
            case DrawMode.Sliced when rotation == 0 && effects == SpriteEffects.None:
                DrawSliced(picture, centre, size, SliceOf(picture, 0), 1f, color);
                break;
            default:
                DrawStretched(picture, centre, size, color, rotation, effects);
                break;
        }
    }

    void DrawImage(Image image, Vector3 position)
    {
        var picture = _textures.Get(image.texture);
        var size = SizeOf(image, image.texture);
        var tint = image.color;
        // A button's face is the image on its object: dimmed while not interactable, pressed in while held.
        var button = image.gameObject.GetComponent<Button>();
        if (button != null)
        {
            if (!button.interactable) tint = Multiply(tint, button.disabledTint);
            if (button.IsPressed) size *= PressedScale;
        }
        if (size.X <= 0 || size.Y <= 0) return;
        var centre = CanvasTransform.CanvasToPixel(position.X, position.Y);
        if (!Seen(centre, size, 0)) return;
        var color = Premultiplied(tint);
        if (_signing)
        {
            Sign(picture, centre, size, color, (int)image.drawMode);
            Mix(image.sliceBorder, BitConverter.SingleToInt32Bits(image.sliceScale));
            if (image.drawMode == DrawMode.Simple)
            {
                NoteBand(picture.Texture, color, centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, centre.X + size.X * 0.5f, centre.Y + size.Y * 0.5f);
                PreparePrescaled(picture, size, color);
            }
            return;
        }
        switch (image.drawMode)
        {
            case DrawMode.Sliced when image.texture != null:
                DrawSliced(picture, centre, size, SliceOf(picture, image.sliceBorder), image.sliceScale, color);
                break;
            case DrawMode.Tiled when image.texture != null:
                DrawTiled(picture, centre, size, color, 0, SpriteEffects.None);
                break;
            default:
                DrawStretched(picture, centre, size, color, 0, SpriteEffects.None);
                break;
        }
    }

    /// <summary>A texture through a UV rectangle that repeats outside 0..1; drawn as a quad so sub-texel scrolling stays smooth.</summary>
    void DrawRawImage(RawImage raw, Vector3 position)
    {
        var size = SizeOf(raw, raw.texture);
        if (size.X <= 0 || size.Y <= 0) return;
        var centre = CanvasTransform.CanvasToPixel(position.X, position.Y);
        if (!Seen(centre, size, 0)) return;
        var texture = _textures.Standalone(raw.texture);
        float left = centre.X - size.X * 0.5f, right = centre.X + size.X * 0.5f;
        float top = centre.Y - size.Y * 0.5f, bottom = centre.Y + size.Y * 0.5f;
        var uv = raw.uvRect;
        // UV y runs up from the bottom of the picture; texture rows run down from the top.
        float u0 = uv.x, u1 = uv.x + uv.width;
        float vTop = 1f - (uv.y + uv.height), vBottom = 1f - uv.y;
        var color = Premultiplied(raw.color);
        if (_signing)
        {
            Mix(raw.texture);
            Mix(left, top);
            Mix(right, bottom);
            Mix(u0, u1);
            Mix(vTop, vBottom);
            Mix(color);
            NoteBand(texture, color, left, top, right, bottom);
            if (Opaque(texture, color) && OnePeriod(u0, u1, vTop, vBottom)) PreparePrescaled(TextureRegion.Whole(texture), new XnaVector2(right - left, bottom - top), color);
            return;
        }
        if (HiddenWhole(top, bottom)) return;
        bool opaque = Opaque(texture, color);
        if (opaque && OnePeriod(u0, u1, vTop, vBottom) && PrescaledSize(TextureRegion.Whole(texture), new XnaVector2(right - left, bottom - top), color, out int pw, out int ph)
            && _prescaler.Copy(texture, pw, ph) is { } copy)
        {
            // Texel for pixel: the quad at whole pixels, its scroll by whole texels, point sampled.
            var (sx, sy) = PixelsPerUnit();
            left = (MathF.Round(_target.X + left * sx) - _target.X) / sx;
            top = (MathF.Round(_target.Y + top * sy) - _target.Y) / sy;
            right = left + pw / sx;
            bottom = top + ph / sy;
            float du = u1 - u0, dv = vBottom - vTop;
            u0 = MathF.Round(u0 * pw) / pw;
            u1 = u0 + du;
            vTop = MathF.Round(vTop * ph) / ph;
            vBottom = vTop + dv;
            texture = copy;
        }
        else copy = null;

        _quad[0] = new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(left, top, 0), color, new XnaVector2(u0, vTop));
        _quad[1] = new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(right, top, 0), color, new XnaVector2(u1, vTop));
        _quad[2] = new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(left, bottom, 0), color, new XnaVector2(u0, vBottom));
        _quad[3] = _quad[1];
        _quad[4] = new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(right, bottom, 0), color, new XnaVector2(u1, vBottom));
        _quad[5] = _quad[2];

        EndBatch();
        _device.BlendState = opaque ? BlendState.Opaque : BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _clipped;
        _device.SamplerStates[0] = copy != null ? SamplerState.PointWrap : SamplerState.LinearWrap;
        _quadEffect.Texture = texture;
        _quadEffect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserPrimitives(PrimitiveType.TriangleList, _quad, 0, 2);
    }

    void DrawText(Text text, Vector3 position)
    {
        if (text.Length == 0 || text.color.a <= 0) return;
        var box = text.Size;
        var centre = CanvasTransform.CanvasToPixel(position.X, position.Y);
        if (_signing)
        {
            Mix(text);
            Mix(text.Version, (int)text.alignment | (text.bold ? 4 : 0) | (text.wrap ? 8 : 0));
            Mix(centre);
            Mix(box.X, box.Y);
            Mix(text.gameObject.Scale.Y, text.fontSize);
            Mix(Premultiplied(text.color));
            Mix(Premultiplied(text.outlineColor));
            Mix(text.outlineWidth, 0);
            return;
        }
        Use(SamplerState.LinearClamp);
        _text.Draw(_batch, text, centre, new XnaVector2(box.X, box.Y), text.gameObject.Scale.Y, text.color, text.outlineColor, PixelRect.Canvas);
    }

    void DrawCaret(InputField field)
    {
        var label = field.textComponent;
        if (!field.IsFocused || label == null || !label.gameObject.activeInHierarchy) return;
        if ((int)(_scene.Clock.RealTime / CaretBlinkSeconds) % 2 == 1) return;
        var p = label.gameObject.Position;
        var box = label.Size;
        var (topLeft, height) = _text.CaretAfterEnd(label, CanvasTransform.CanvasToPixel(p.X, p.Y), new XnaVector2(box.X, box.Y), label.gameObject.Scale.Y);
        if (height <= 0) return;
        if (_signing)
        {
            Mix(topLeft);
            Mix(height, 0);
            Mix(Premultiplied(label.color));
            return;
        }
        Use(SamplerState.LinearClamp);
        var white = _textures.White;
        _batch.Draw(white.Texture, new Rectangle((int)topLeft.X, (int)topLeft.Y + 2, 3, (int)(height - 4)), white.Source, Premultiplied(label.color));
    }

    // ---- drawing helpers ----

    void Sign(in TextureRegion picture, XnaVector2 centre, XnaVector2 size, XnaColor color, int mode)
    {
        Mix(picture);
        Mix(centre);
        Mix(size);
        Mix(color.PackedValue | (ulong)(uint)mode << 32);
    }

    /// <summary>
    /// The whole picture scaled to fill the rectangle. An opaque one is drawn without blending, and the rows
    /// that a later opaque band hides are left out (whole rows of the picture, so no seam can show).
    /// </summary>
    void DrawStretched(in TextureRegion picture, XnaVector2 centre, XnaVector2 size, XnaColor color, float rotation, SpriteEffects effects)
    {
        var source = picture.Source;
        bool opaque = Opaque(picture.Texture, color) && rotation == 0;
        if (opaque && effects == SpriteEffects.None && DrawPrescaled(picture, centre, size, color)) return;
        if (opaque && effects == SpriteEffects.None && _bands.Count > 0)
        {
            float top = centre.Y - size.Y * 0.5f, bottom = centre.Y + size.Y * 0.5f;
            float rowHeight = size.Y / source.Height;
            Hidden(_bands, _order, top, bottom, out float hiddenTop, out float hiddenBottom);
            int cutTop = (int)MathF.Floor(hiddenTop / rowHeight), cutBottom = (int)MathF.Floor(hiddenBottom / rowHeight);
            if (cutTop + cutBottom >= source.Height) return;
            if (cutTop + cutBottom > 0)
            {
                source = new Rectangle(source.X, source.Y + cutTop, source.Width, source.Height - cutTop - cutBottom);
                top += cutTop * rowHeight;
                Use(SamplerState.LinearClamp, BlendState.Opaque);
                _batch.Draw(picture.Texture, new XnaVector2(centre.X - size.X * 0.5f, top), source, color, 0, XnaVector2.Zero,
                    new XnaVector2(size.X / source.Width, rowHeight), SpriteEffects.None, 0);
                return;
            }
        }
        Use(SamplerState.LinearClamp, opaque ? BlendState.Opaque : BlendState.AlphaBlend);
        _batch.Draw(picture.Texture, centre, source, color, rotation,
            new XnaVector2(source.Width * 0.5f, source.Height * 0.5f),
            new XnaVector2(size.X / source.Width, size.Y / source.Height), effects, 0);
    }

    /// <summary>Target pixels per canvas unit, across and down.</summary>
    (float X, float Y) PixelsPerUnit() => (_target.Width / (float)CanvasTransform.CanvasWidth, _target.Height / (float)CanvasTransform.CanvasHeight);

    /// <summary>Whether the quad shows the picture once across and down (scrolled, not repeated): its copy is the quad's size.</summary>
    static bool OnePeriod(float u0, float u1, float vTop, float vBottom) =>
        MathF.Abs(u1 - u0 - 1) < 1e-4f && MathF.Abs(vBottom - vTop - 1) < 1e-4f;

    bool Opaque(Texture2D texture, XnaColor color) => color.A == 255 && _textures.IsOpaque(texture);

    /// <summary>
    /// The size in target pixels at which a whole opaque picture of its own is drawn texel for pixel (its
    /// copy's size); false for pictures in the atlas, parts of a picture and tinted ones.
    /// </summary>
    bool PrescaledSize(in TextureRegion picture, XnaVector2 size, XnaColor color, out int width, out int height)
    {
        var (sx, sy) = PixelsPerUnit();
        width = (int)MathF.Round(size.X * sx);
        height = (int)MathF.Round(size.Y * sy);
        var t = picture.Texture;
        return picture.Source.X == 0 && picture.Source.Y == 0 && picture.Source.Width == t.Width && picture.Source.Height == t.Height
            && color == XnaColor.White && _textures.IsOpaque(t) && width > 0 && height > 0;
    }

    /// <summary>While signing (outside any batch): the copy an opaque picture will be drawn from is made if it is not there.</summary>
    void PreparePrescaled(in TextureRegion picture, XnaVector2 size, XnaColor color)
    {
        if (PrescaledSize(picture, size, color, out int w, out int h))
            _prescaler.Prepare(picture.Texture, w, h);
    }

    /// <summary>
    /// An opaque picture drawn texel for pixel from its copy at whole pixels (point sampled, no blending), less
    /// the rows a later opaque band hides. False when it has no copy at its size (the picture is drawn as usual).
    /// </summary>
    bool DrawPrescaled(in TextureRegion picture, XnaVector2 centre, XnaVector2 size, XnaColor color)
    {
        if (!PrescaledSize(picture, size, color, out int w, out int h)) return false;
        var copy = _prescaler.Copy(picture.Texture, w, h);
        if (copy == null) return false;
        var (sx, sy) = PixelsPerUnit();
        float top = centre.Y - size.Y * 0.5f, bottom = centre.Y + size.Y * 0.5f;
        int cutTop = 0, cutBottom = 0;
        if (_bands.Count > 0)
        {
            Hidden(_bands, _order, top, bottom, out float hiddenTop, out float hiddenBottom);
            cutTop = (int)MathF.Floor(hiddenTop * sy);
            cutBottom = (int)MathF.Floor(hiddenBottom * sy);
            if (cutTop + cutBottom >= h) return true;
        }
        float leftPx = MathF.Round(_target.X + (centre.X - size.X * 0.5f) * sx), topPx = MathF.Round(_target.Y + top * sy) + cutTop;
        Use(SamplerState.PointClamp, BlendState.Opaque);
        _batch.Draw(copy, new XnaVector2((leftPx - _target.X) / sx, (topPx - _target.Y) / sy), new Rectangle(0, cutTop, w, h - cutTop - cutBottom),
            color, 0, XnaVector2.Zero, new XnaVector2(1 / sx, 1 / sy), SpriteEffects.None, 0);
        return true;
    }

    /// <summary>
    /// How much of the rows <paramref name="top"/> to <paramref name="bottom"/> the opaque bands drawn after
    /// the current graphic hide, from the top and from the bottom (the whole height when one hides it all).
    /// </summary>
    internal static void Hidden(List<Band> bands, int order, float top, float bottom, out float fromTop, out float fromBottom)
    {
        float visibleTop = top, visibleBottom = bottom;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < bands.Count; i++)
            {
                var band = bands[i];
                if (band.Order <= order || band.Top > visibleTop && band.Bottom < visibleBottom) continue;
                if (band.Top <= visibleTop && band.Bottom > visibleTop) visibleTop = MathF.Min(band.Bottom, visibleBottom);
                if (band.Bottom >= visibleBottom && band.Top < visibleBottom) visibleBottom = MathF.Max(band.Top, visibleTop);
            }
        }
        fromTop = visibleTop - top;
        fromBottom = bottom - visibleBottom;
    }

    /// <summary>Whether the rows <paramref name="top"/> to <paramref name="bottom"/> are wholly hidden by a later opaque band.</summary>
    bool HiddenWhole(float top, float bottom)
    {
        for (int i = 0; i < _bands.Count; i++)
        {
            var band = _bands[i];
            if (band.Order > _order && band.Top <= top && band.Bottom >= bottom) return true;
        }
        return false;
    }

    /// <summary>While signing: an opaque graphic across the whole canvas hides the rows it covers from what was drawn before it.</summary>
    void NoteBand(Texture2D texture, XnaColor color, float left, float top, float right, float bottom)
    {
        if (left <= 0 && right >= CanvasTransform.CanvasWidth && bottom > top && Opaque(texture, color))
            _bands.Add(new Band(MathF.Max(top, 0), MathF.Min(bottom, CanvasTransform.CanvasHeight), _order));
    }

    /// <summary>
    /// The picture repeated at its own size (one texel per canvas unit) from the rectangle's top-left corner,
    /// one sprite per repeat (the last ones cut), so a packed picture tiles without wrapping its coordinates.
    /// A flip mirrors the whole rectangle. Repeats that miss the canvas are not drawn.
    /// </summary>
    void DrawTiled(in TextureRegion picture, XnaVector2 centre, XnaVector2 size, XnaColor color, float rotation, SpriteEffects effects)
    {
        int w = Math.Max(1, (int)MathF.Round(size.X)), h = Math.Max(1, (int)MathF.Round(size.Y));
        var scale = new XnaVector2(size.X / w, size.Y / h);
        var source = picture.Source;
        bool flipX = (effects & SpriteEffects.FlipHorizontally) != 0, flipY = (effects & SpriteEffects.FlipVertically) != 0;
        float left = centre.X - size.X * 0.5f, top = centre.Y - size.Y * 0.5f;
        Use(SamplerState.LinearClamp);
        for (int ty = 0; ty < h; ty += source.Height)
        {
            int y = TileAt(ty, h, source.Height, flipY, out int th);
            if (rotation == 0 && (top + (y + th) * scale.Y <= 0 || top + y * scale.Y >= CanvasTransform.CanvasHeight
                || HiddenWhole(top + y * scale.Y, top + (y + th) * scale.Y))) continue;
            for (int tx = 0; tx < w; tx += source.Width)
            {
                int x = TileAt(tx, w, source.Width, flipX, out int tw);
                if (rotation == 0 && (left + (x + tw) * scale.X <= 0 || left + x * scale.X >= CanvasTransform.CanvasWidth)) continue;
                // Each repeat turns about the rectangle's centre: its origin is the centre seen from the repeat.
                _batch.Draw(picture.Texture, centre, new Rectangle(source.X, source.Y, tw, th),
                    color, rotation, new XnaVector2(w * 0.5f - x, h * 0.5f - y), scale, effects, 0);
            }
        }
    }

    /// <summary>
    /// Along one side of a tiled rectangle of <paramref name="extent"/> texels: where the repeat that starts
    /// <paramref name="offset"/> texels in is drawn, and how much of the picture it shows (the last one cut).
    /// Flipped, the whole side is mirrored: that repeat lands as far from the other end.
    /// </summary>
    internal static int TileAt(int offset, int extent, int tile, bool flip, out int length)
    {
        length = Math.Min(tile, extent - offset);
        return flip ? extent - offset - length : offset;
    }

    /// <summary>Nine-slice: corners kept at border × scale, edges stretched one way, the centre both ways.</summary>
    void DrawSliced(in TextureRegion picture, XnaVector2 centre, XnaVector2 size, int border, float borderScale, XnaColor color)
    {
        Use(SamplerState.LinearClamp);
        float drawn = border * borderScale;
        float dx = MathF.Min(drawn, size.X * 0.5f), dy = MathF.Min(drawn, size.Y * 0.5f);
        float x0 = centre.X - size.X * 0.5f, x3 = centre.X + size.X * 0.5f;
        float y0 = centre.Y - size.Y * 0.5f, y3 = centre.Y + size.Y * 0.5f;
        float x1 = x0 + dx, x2 = x3 - dx, y1 = y0 + dy, y2 = y3 - dy;
        int tw = picture.Source.Width, th = picture.Source.Height, b = border;

        Slice(picture, 0, 0, b, b, x0, y0, x1, y1, color);
        Slice(picture, b, 0, tw - 2 * b, b, x1, y0, x2, y1, color);
        Slice(picture, tw - b, 0, b, b, x2, y0, x3, y1, color);
        Slice(picture, 0, b, b, th - 2 * b, x0, y1, x1, y2, color);
        Slice(picture, b, b, tw - 2 * b, th - 2 * b, x1, y1, x2, y2, color);
        Slice(picture, tw - b, b, b, th - 2 * b, x2, y1, x3, y2, color);
        Slice(picture, 0, th - b, b, b, x0, y2, x1, y3, color);
        Slice(picture, b, th - b, tw - 2 * b, b, x1, y2, x2, y3, color);
        Slice(picture, tw - b, th - b, b, b, x2, y2, x3, y3, color);
    }

    void Slice(in TextureRegion picture, int sx, int sy, int sw, int sh, float left, float top, float right, float bottom, XnaColor color)
    {
        if (sw <= 0 || sh <= 0 || right - left <= 0 || bottom - top <= 0) return;
        _batch.Draw(picture.Texture, new XnaVector2(left, top), new Rectangle(picture.Source.X + sx, picture.Source.Y + sy, sw, sh), color, 0, XnaVector2.Zero,
            new XnaVector2((right - left) / sw, (bottom - top) / sh), SpriteEffects.None, 0);
    }

    static int SliceOf(in TextureRegion picture, int border)
    {
        int side = Math.Min(picture.Source.Width, picture.Source.Height);
        if (border <= 0) border = side / 3;
        return Math.Clamp(border, 0, side / 2);
    }

    /// <summary>The object's rectangle; an object without a size takes its picture's size.</summary>
    static XnaVector2 SizeOf(Graphic graphic, Texture? texture)
    {
        var size = graphic.Size;
        if ((size.X <= 0 || size.Y <= 0) && texture != null)
        {
            var scale = graphic.gameObject.Scale;
            size = new System.Numerics.Vector2(texture.Width * scale.X, texture.Height * scale.Y);
        }
        return new XnaVector2(size.X, size.Y);
    }

    static bool Seen(XnaVector2 centre, XnaVector2 size, float rotation) =>
        PixelRect.Canvas.Intersects(PixelRect.Around(centre, size, rotation));

    static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    static XnaColor Premultiplied(EngineColor c) => TextRenderer.Premultiplied(c);

    void Use(SamplerState sampler) => Use(sampler, BlendState.AlphaBlend);

    void Use(SamplerState sampler, BlendState blend)
    {
        if (ReferenceEquals(_batchSampler, sampler) && ReferenceEquals(_batchBlend, blend)) return;
        EndBatch();
        _batch.Begin(SpriteSortMode.Deferred, blend, sampler, DepthStencilState.None, _clipped, null, _transform);
        _batchSampler = sampler;
        _batchBlend = blend;
    }

    void EndBatch()
    {
        if (_batchSampler == null) return;
        _batch.End();
        _batchSampler = null;
        _batchBlend = null;
    }

    public void Dispose()
    {
        _batch.Dispose();
        _quadEffect.Dispose();
        _prescaler.Dispose();
        _clipped.Dispose();
        _text.Dispose();
        _textures.Dispose();
    }
}
