/*
 * Draws a scripted play scene as fast as the machine allows and reports the frame rate. Main turns
 * the switches into a window size and two frame counts and hands them to the game loop, where
 * Update moves a frame counter and a scene clock and Draw places every picture from that clock
 * alone. The bench that starts the program follows it through its console lines: first frame
 * drawn, warm-up reached, run finished. Their wording is therefore a contract between the two
 * programs.
 */
using System.Diagnostics;
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tavrolet.RenderAnchor;

/// <summary>
/// The render benchmark's anchor: a plain MonoGame program that draws the game's play frame the plain way
/// (every picture stretched through one alpha-blended sprite batch, the ground through a wrapping sampler,
/// the labels with FontStashSharp), every frame, uncapped. Same pictures, same places, same window: what the
/// game's own drawing is measured against.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 3000, warmUp = 300;
        (int W, int H) window = (540, 960);
        // A switch that takes a value consumes the next argument through ++i, so the loop never
        // sees the value as a switch. A missing or non-numeric value ends in an exception, while
        // an unknown switch returns 2 before any window opens.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warm-up": warmUp = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--window":
                    var parts = args[++i].Split('x');
                    window = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                case "-h" or "--help":
                    Console.WriteLine("Tavrolet.RenderAnchor [--frames N] [--warm-up N] [--window WxH]: draws the play frame N frames after N warm-up ones");
                    return 0;
                default:
                    Console.Error.WriteLine($"error: unknown switch {args[i]}");
                    return 2;
            }
        }
        using var game = new AnchorGame(window.W, window.H, warmUp, frames);
        game.Run();
        return 0;
    }
}

sealed class AnchorGame : Game
{
    /// <summary>
    /// Everything is placed in these canvas units; Draw scales them to the window.
    /// </summary>
    const int CanvasWidth = 720, CanvasHeight = 1280;
    /// <summary>
    /// Pipes and background move in canvas units per scene second, the ground in widths of its own
    /// picture per scene second.
    /// </summary>
    const float PipeSpeed = 150, BackgroundSpeed = 30, GroundSpeed = 0.3f;

    /// <summary>
    /// The play frame's HUD (three counters, the pause and advert buttons, the adverts left) and the house
    /// advert over the ground: picture, left, top, width, height.
    /// </summary>
    static readonly (string Picture, int X, int Y, int W, int H)[] Pictures =
    [
        ("sprites/ui/panel_dark.png", 18, 25, 184, 70), ("sprites/ui/panel_dark.png", 221, 25, 234, 70),
        ("sprites/ui/panel_dark.png", 473, 25, 124, 70), ("sprites/ui/button_orange.png", 617, 18, 86, 84),
        ("sprites/icons/pause.png", 636, 36, 48, 48), ("sprites/icons/pipe.png", 232, 42, 36, 36),
        ("sprites/icons/heart.png", 486, 42, 36, 36), ("sprites/ui/button_purple.png", 493, 108, 222, 92),
        ("sprites/icons/video.png", 512, 132, 52, 44), ("sprites/ui/panel_dark.png", 502, 211, 205, 79),
        ("sprites/ui/panel_dark.png", 22, 1092, 676, 176), ("sprites/ad_house_1.png", 28, 1096, 300, 168),
        ("sprites/ui/button_green.png", 410, 1225, 190, 38),
    ];

    /// <summary>The play frame's labels: size, text, top-left corner, gold or white.</summary>
    static readonly (int Size, string Text, float X, float Y, bool Gold)[] Labels =
    [
        (28, "Level", 48, 46, false), (34, "1", 160, 42, true), (34, "0/200", 335, 42, false), (34, "3", 550, 42, false),
        (28, "+1 life", 600, 138, false), (20, "Adverts left", 555, 222, false), (28, "20", 585, 250, true),
        (22, "Our new game", 435, 1105, false), (36, "Zoryana", 430, 1135, true),
        (18, "A space puzzle from the makers of", 362, 1183, false), (18, "Tavrolet", 470, 1202, false), (22, "Play now", 458, 1232, false),
    ];

    readonly GraphicsDeviceManager _graphics;
    readonly int _warmUp, _frames;
    readonly Stopwatch _watch = new();
    SpriteBatch _batch = null!;
    FontSystem _fonts = null!;
    readonly Dictionary<string, Texture2D> _pictures = new();
    long _frame;
    bool _drawn;
    /// <summary>
    /// Scene seconds, not real ones: frame N shows the same picture on a fast and a slow machine.
    /// </summary>
    float _time;

    public AnchorGame(int width, int height, int warmUp, int frames)
    {
        _warmUp = warmUp;
        _frames = frames;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Turning off vertical sync is not enough: with a fixed time step the loop would still
        // wait for its target interval.
        IsFixedTimeStep = false;
        Window.Title = "Tavrolet render anchor";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "DejaVuSans-Bold.ttf")));
    }

    /// <summary>
    /// Loads a picture on its first draw and keeps it, so disk reads and pixel conversion fall in
    /// the warm-up as long as that covers each picture's first use. White at alpha 128 is stored as
    /// (128, 128, 128, 128). The cache owns the texture; callers must not dispose it.
    /// </summary>
    Texture2D Picture(string name)
    {
        if (_pictures.TryGetValue(name, out var t)) return t;
        t = Texture2D.FromFile(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "assets", name));
        // Files are straight alpha; the sprite batch blends premultiplied.
        var pixels = new Color[t.Width * t.Height];
        t.GetData(pixels);
        for (int i = 0; i < pixels.Length; i++) pixels[i] = Color.FromNonPremultiplied(pixels[i].ToVector4());
        t.SetData(pixels);
        _pictures[name] = t;
        return t;
    }

    protected override void Update(GameTime gameTime)
    {
        _frame++;
        _time += 1 / 240f;
        // The counter is already 1 at the first check, so the warm-up must be at least 1 for the
        // watch to start.
        if (_frame == _warmUp)
        {
            _watch.Start();
            Console.WriteLine($"anchor: steady from (frame {_warmUp})");
        }
        if (_frame == _warmUp + _frames)
        {
            // The rate covers only the frames after the warm-up: 3000 of them in 2 seconds print
            // 1500, though the line's total says 3300. It is computed before the sleep, which
            // would otherwise count as drawing time.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run: {_frame} frames, {_frames / _watch.Elapsed.TotalSeconds:0} frames per second after frame {_warmUp}"));
            // A moment for the benchmark to read the process's figures before it is gone.
            Thread.Sleep(500);
            Exit();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!_drawn)
        {
            _drawn = true;
            Console.WriteLine("window: first frame drawn");
        }
        var pp = GraphicsDevice.PresentationParameters;
        // The smaller ratio keeps the whole canvas visible and the offset centres it. A 1000x960
        // window gives scale 0.75 and bars of 230 pixels left and right.
        float scale = MathF.Min(pp.BackBufferWidth / (float)CanvasWidth, pp.BackBufferHeight / (float)CanvasHeight);
        var offset = new Vector2((pp.BackBufferWidth - CanvasWidth * scale) / 2, (pp.BackBufferHeight - CanvasHeight * scale) / 2);
        var transform = Matrix.CreateScale(scale, scale, 1) * Matrix.CreateTranslation(offset.X, offset.Y, 0);

        GraphicsDevice.Clear(Color.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, null, null, transform);

        // The background: two copies side by side, scrolling left.
        float bg = -(_time * BackgroundSpeed % CanvasWidth);
        Draw("sprites/bg_1.png", bg, 0, CanvasWidth, CanvasHeight);
        Draw("sprites/bg_1.png", bg + CanvasWidth, 0, CanvasWidth, CanvasHeight);

        // Four pipe pairs moving left, bodies down to the canvas's foot.
        for (int p = 0; p < 4; p++)
        {
            // Four pairs 195 apart fill a loop of 780, giving x from -60 up to 720. The added 780
            // keeps the remainder from going negative: with p = 0 and a scroll of 770, -10 becomes
            // 770 and x is 710.
            float x = (p * 195 + 760 - _time * PipeSpeed % 780 + 780) % 780 - 60;
            // The first pair's gap runs from 380 to 700. Its lower pipe reaches 1280, and the
            // ground drawn later covers it from 1080.
            float gapTop = 380 + 70 * (p % 3), gapBottom = gapTop + 320;
            Draw("sprites/pipe_body.png", x - 46, 0, 92, gapTop - 48);
            Draw("sprites/pipe_cap.png", x - 53, gapTop - 48, 106, 48);
            Draw("sprites/pipe_cap.png", x - 53, gapBottom, 106, 48);
            Draw("sprites/pipe_body.png", x - 46, gapBottom + 48, 92, CanvasHeight - gapBottom - 48);
        }

        // The ground, its picture scrolling through a wrapping sampler.
        _batch.End();
        // A sampler belongs to a whole batch, so the ground needs its own Begin and End.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearWrap, null, null, null, transform);
        var ground = Picture("sprites/ground.png");
        // The source rectangle starts u pixels in and runs as far past the right edge, where
        // wrapping repeats the picture. After 1 second u is 30% of the width.
        int u = (int)(_time * GroundSpeed % 1 * ground.Width);
        _batch.Draw(ground, new Rectangle(0, 1080, 720, 200), new Rectangle(u, 0, ground.Width, ground.Height), Color.White);
        _batch.End();
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, null, null, transform);

        // The bird, flapping.
        Draw($"sprites/bird_{(int)(_time * 12) % 4}.png", 242, 932, 96, 72);

        // Array order is drawing order, so a panel must stand before the icons that lie on it.
        foreach (var (picture, x, y, w, h) in Pictures) Draw(picture, x, y, w, h);
        foreach (var (size, text, x, y, gold) in Labels)
            _batch.DrawString(_fonts.GetFont(size), text, new Vector2(x, y), gold ? Color.Gold : Color.White);
        _batch.End();
        base.Draw(gameTime);
    }

    /// <summary>
    /// Casting drops fractions in canvas units, before the batch's transform scales them.
    /// </summary>
    void Draw(string picture, float x, float y, float w, float h) =>
        _batch.Draw(Picture(picture), new Rectangle((int)x, (int)y, (int)w, (int)h), Color.White);

    protected override void UnloadContent()
    {
        foreach (var t in _pictures.Values) t.Dispose();
        _fonts.Dispose();
        _batch.Dispose();
    }
}
