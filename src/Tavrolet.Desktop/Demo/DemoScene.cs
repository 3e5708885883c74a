/*
 * Builds a fixed demo scene in code and keeps it moving with three small private components. Build
 * creates the objects, attaches their components and passes references between them, such as a
 * label to its counter. After that the per-frame Update methods do the work: UvScroll shifts an
 * image's texture window, Flap turns presses into jumps and FrameCounter writes the frame number.
 * UvScroll and Flap look up their sibling components on their own object every frame, so those
 * must be attached to the same object.
 */
using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Demo;

/// <summary>
/// A small scene that shows every kind of graphic the renderer draws (--demo): a scrolling raw image,
/// a tiled ground, an animated body that flaps on a tap, nine-slice panels, buttons, texts with
/// outline and wrapping, and an input field.
/// </summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var assets = scene.Services.Assets;
        // Y grows upwards, so a negative value pulls bodies down towards the ground at y -560.
        scene.Physics.Gravity = new Vector2(0, -2200);
        scene.Create("Main Camera").AddComponent<Camera>();

        var sky = scene.Create("Sky", size: new Vector2(720, 1280));
        sky.AddComponent(new RawImage { texture = assets.Texture("sprites/bg_1.png") });
        sky.AddComponent(new UvScroll { speed = 0.02f });

        var ground = scene.Create("Ground", localPosition: new Vector3(0, -560, 0), size: new Vector2(720, 160));
        // The window is 720 / 256 = 2.8125 texture widths wide, so the picture repeats across the
        // ground, once per 256 units, rather than being stretched over it.
        ground.AddComponent(new RawImage { texture = assets.Texture("sprites/ground.png"), uvRect = new UvRect(0, 0, 720f / 256f, 1) });
        // Twenty times the sky's speed, which gives depth: the ground's offset wraps after 2.5
        // seconds, the sky's after 50.
        ground.AddComponent(new UvScroll { speed = 0.4f });

        var bird = scene.Create("Bird", localPosition: new Vector3(-150, 0, 0), size: new Vector2(96, 72));
        bird.AddComponent(new SpriteRenderer { sprite = assets.Texture("sprites/bird_0.png") });
        bird.AddComponent(new FrameAnimation
        {
            frames = [assets.Texture("sprites/bird_0.png"), assets.Texture("sprites/bird_1.png"), assets.Texture("sprites/bird_2.png"), assets.Texture("sprites/bird_3.png")],
            framesPerSecond = 12,
        });
        bird.AddComponent<Rigidbody2D>();
        bird.AddComponent<AudioSource>();
        // Flap needs the SpriteRenderer, Rigidbody2D and AudioSource added above; without one of
        // them its Update would fail on a null reference.
        bird.AddComponent(new Flap { jump = assets.Clip("sounds/jump.wav") });

        var panel = scene.Create("Panel", localPosition: new Vector3(120, 260, 0), size: new Vector2(420, 360));
        panel.AddComponent(new Image { texture = assets.Texture("sprites/ui/panel.png"), drawMode = DrawMode.Sliced, sliceBorder = 48, sliceScale = 1 });
        // Positions of the panel's children are relative to the panel: the title's y of 130 lies
        // at 260 + 130 = 390 in the scene.
        var title = scene.Create("Title", panel, new Vector3(0, 130, 0), new Vector2(380, 60));
        title.AddComponent(new Text { text = "Тавролет · Tavrolet", fontSize = 36, bold = true, color = Color.White, outlineColor = Color.FromRgb(0x203050), outlineWidth = 2 });
        var body = scene.Create("Body", panel, new Vector3(0, 20, 0), new Vector2(360, 150));
        body.AddComponent(new Text
        {
            text = "Tap, click, Space or Up to fly. Esc closes a dialog, F11 switches full screen. Летіть крізь труби!",
            fontSize = 24, wrap = true, alignment = TextAlign.Left, color = Color.FromRgb(0x1E2A3A),
        });
        var counter = scene.Create("Counter_Frames", panel, new Vector3(0, -110, 0), new Vector2(360, 50));
        var counterText = counter.AddComponent(new Text { text = "0", fontSize = 40, bold = true, alignment = TextAlign.Right, color = Color.FromRgb(0xE04020) });
        // The counter gets the label itself, so it need not search for it each frame.
        counter.AddComponent(new FrameCounter { label = counterText });

        var field = scene.Create("InputField_Email", localPosition: new Vector3(0, -180, 0), size: new Vector2(560, 90));
        field.AddComponent(new Image { texture = assets.Texture("sprites/ui/input.png"), drawMode = DrawMode.Sliced, sliceBorder = 40, sliceScale = 0.6f });
        // The typed text and the placeholder share one position and size, so the hint stands
        // exactly where the input will appear. Both labels must exist before the InputField that
        // refers to them is made.
        var fieldText = scene.Create("Text", field, new Vector3(0, 0, 0), new Vector2(520, 80));
        var fieldLabel = fieldText.AddComponent(new Text { fontSize = 30, alignment = TextAlign.Left, color = Color.FromRgb(0x202020) });
        var hint = scene.Create("Placeholder", field, new Vector3(0, 0, 0), new Vector2(520, 80));
        var hintLabel = hint.AddComponent(new Text { text = "e-mail", fontSize = 30, alignment = TextAlign.Left, color = new Color(0.4f, 0.4f, 0.4f, 0.7f) });
        field.AddComponent(new InputField { textComponent = fieldLabel, placeholder = hintLabel });

        // Asks for a picture that its path calls non-existent, to show how a missing texture is
        // handled; the heart icon mirrors it on the other side.
        var missing = scene.Create("Missing", localPosition: new Vector3(250, -40, 0), size: new Vector2(80, 80));
        missing.AddComponent(new Image { texture = assets.Texture("sprites/icons/no_such_icon.png") });
        var icon = scene.Create("Icon", localPosition: new Vector3(-250, -40, 0), size: new Vector2(96, 96));
        icon.AddComponent(new Image { texture = assets.Texture("sprites/icons/heart.png") });

        MakeButton(scene, "Button_Play", new Vector3(-170, -330, 0), "sprites/ui/button_green.png", "Play", true, ButtonHotkey.Tap);
        MakeButton(scene, "Button_Locked", new Vector3(170, -330, 0), "sprites/ui/button_blue.png", "Locked", false, ButtonHotkey.None);
    }

    /// <summary>
    /// Builds the face, then a child label, then the Button, in that order because the Button takes
    /// the finished caption. The click listener captures the name, so each button logs its own.
    /// </summary>
    static void MakeButton(Scene scene, string name, Vector3 at, string face, string caption, bool interactable, ButtonHotkey hotkey)
    {
        var assets = scene.Services.Assets;
        var o = scene.Create(name, localPosition: at, size: new Vector2(300, 110));
        o.AddComponent(new Image { texture = assets.Texture(face), drawMode = DrawMode.Sliced, sliceBorder = 40, sliceScale = 1 });
        var label = scene.Create("Text", o, Vector3.Zero, new Vector2(280, 100));
        var text = label.AddComponent(new Text { text = caption, fontSize = 40, bold = true, color = Color.White, outlineWidth = 2, outlineColor = new Color(0, 0, 0, 0.5f) });
        var button = o.AddComponent(new Button { interactable = interactable, caption = text, hotkey = hotkey });
        button.AddListener(() => scene.Log.Info($"demo: {name} clicked"));
    }

    sealed class UvScroll : Component
    {
        public float speed;

        protected override void Update()
        {
            var raw = gameObject.GetComponent<RawImage>()!;
            var uv = raw.uvRect;
            // The remainder keeps the offset below 1, so it doesn't grow and lose float precision
            // in a long run. For example, 0.995 + 0.4 * 0.016 = 1.0014 becomes 0.0014, a jump of
            // one whole texture width, which a repeating picture hides.
            float x = (uv.x + speed * Time.DeltaTime) % 1f;
            raw.uvRect = uv with { x = x };
        }
    }

    sealed class Flap : Component
    {
        public AudioClip? jump;

        protected override void Update()
        {
            var body = gameObject.GetComponent<Rigidbody2D>()!;
            if (Scene.Input.PrimaryDown)
            {
                // Sets the velocity instead of adding to it, so a tap gives the same jump whether
                // the bird is rising or falling, and quick taps don't add up.
                body.velocity = new Vector2(0, 800);
                gameObject.GetComponent<AudioSource>()!.PlayOneShot(jump);
            }
            var p = gameObject.LocalPosition;
            // Below y -420 the bird is put back on that height and thrown up again, without the
            // sound, so it keeps bouncing when nobody plays. The velocity must be replaced too, or
            // the fall would go on from the corrected position.
            if (p.Y < -420) { gameObject.LocalPosition = p with { Y = -420 }; body.velocity = new Vector2(0, 800); }
            var sprite = gameObject.GetComponent<SpriteRenderer>()!;
            // Tilts with the vertical speed, read after the changes above so that a jump shows in
            // the same frame. A jump's 800 gives 32, cut to 30 degrees; a fall reaches the limit
            // of -60 at a velocity of -1500.
            sprite.rotationDegrees = Math.Clamp(body.velocity.Y * 0.04f, -60f, 30f);
        }
    }

    sealed class FrameCounter : Component
    {
        /// <summary>
        /// Must be set before the first Update, which uses it unchecked; Build does so in the
        /// initializer.
        /// </summary>
        public Text label = null!;
        protected override void Update() => label.SetInt((int)Time.FrameCount);
    }
}
