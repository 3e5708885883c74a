using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>
/// Every button caption reads against the face under it, in each state it can be in: at least 4.5:1,
/// or 3:1 for bold text of 24 px and more. The face's colour comes from its sprite; a caption faded
/// near to clear is read by its outline. Every other text drawn over a face (a panel, a badge, a
/// ribbon) likewise, in each colour the screens give it.
/// </summary>
public class CaptionContrastTests
{
    static readonly Color Yellow = Rgba(255, 250, 95, 255), Grey = Rgba(77, 77, 77, 255);
    static readonly Color Black = Rgba(0, 0, 0, 255), BlackFaded = Rgba(0, 0, 0, 80);
    static readonly Color White = Rgba(255, 255, 255, 250), WhiteFaded = Rgba(255, 255, 255, 20);
    static readonly Color Green = Rgba(86, 255, 0, 255), GreenFaded = Rgba(86, 255, 0, 20);

    /// <summary>The caption colours the screens' code gives some buttons, with whether the button is usable then.</summary>
    static readonly Dictionary<string, (Color Caption, bool Usable)[]> ScreenColours = new()
    {
        ["Button_Registration"] = [(Yellow, true), (Grey, false)],
        ["Button_Login_User"] = [(Yellow, true), (Grey, false)],
        ["Button_Activation_Promocod"] = [(Yellow, true), (Grey, false)],
        ["Button_Activation_Promocod_2"] = [(Yellow, true), (Grey, false)],
        ["Button_Save_Game_Menu_1"] = [(Yellow, true), (Grey, false)],
        ["Button_Get_Bonus_Lifes"] = [(Black, true), (BlackFaded, false)],
        ["Button_Save_Game_Over"] = [(White, true), (WhiteFaded, false)],
        ["Button_Progress_Game_Over"] = [(Green, true), (GreenFaded, false)],
        ["Button_Start_Over"] = [(Green, true), (GreenFaded, false)],
    };

    static Color Rgba(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    [Fact]
    public void Every_button_caption_reads_on_its_face_in_every_state()
    {
        var game = GameHarness.Build(onGameScreen: false).RunFrames(1);
        var buttons = All<Button>(game.Scene).Where(b => b.caption != null).ToList();
        Assert.Contains(buttons, b => b.gameObject.Name == "Button_Registration");
        var failures = new List<string>();
        foreach (var button in buttons)
        {
            string name = button.gameObject.Name;
            var states = ScreenColours.TryGetValue(name, out var s) ? s : [(Color.White, true), (Color.White, false)];
            foreach (var (colour, usable) in states)
            {
                button.interactable = usable;
                // A screen writes the colour; the look answers before the frame is drawn.
                if (ScreenColours.ContainsKey(name)) button.caption!.color = colour;
                button.gameObject.GetRequiredComponent<ButtonLook>().Apply();
                var face = FaceColour(game, button.gameObject.GetRequiredComponent<Image>());
                double ratio = ReadContrast(button.caption!, face);
                double needed = Needed(button.caption!);
                if (ratio < needed)
                    failures.Add($"{name} ({(usable ? "usable" : "not usable")}, caption {button.caption!.color}): {ratio:0.00}:1, needs {needed}:1");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_button_that_cannot_be_clicked_has_a_face_of_its_own()
    {
        var game = GameHarness.Build(onGameScreen: false).RunFrames(1);
        var button = game.Component<Button>("Button_Registration");
        var face = game.Component<Image>("Button_Registration");
        var look = game.Component<ButtonLook>("Button_Registration");
        button.interactable = true;
        look.Apply();
        var usable = face.texture;
        button.interactable = false;
        look.Apply();
        Assert.NotSame(usable, face.texture);
        Assert.True(Luminance(FaceColour(game, face)) > Luminance(FaceColourOf(game, usable!)), "the unusable face is the light, flat one");
    }

    [Theory]
    [InlineData("Counter_Panel_Loading_Level", "Panel_Loading_Level_Card")]
    [InlineData("Panel_Loading_Level_Percent", "Panel_Loading_Level_Card")]
    [InlineData("Text_Advert_Badge", null)]
    [InlineData("Counter_Truba", "Hud_Pipes")]
    [InlineData("Counter_Life", "Hud_Life")]
    public void Badges_counters_and_percentages_read_on_what_is_under_them(string label, string? under)
    {
        var game = GameHarness.Build(onGameScreen: false).RunFrames(1);
        var text = game.Component<Text>(label);
        var panel = under != null ? game.Find(under) : Under(text.gameObject);
        var face = FaceColour(game, panel.GetRequiredComponent<Image>());
        double ratio = ReadContrast(text, face);
        Assert.True(ratio >= Needed(text), $"{label} on {panel.Name}: {ratio:0.00}:1, needs {Needed(text)}:1");
    }

    /// <summary>The colours the screens' code gives some labels over a face, one per state.</summary>
    static readonly Dictionary<string, Color[]> LabelColours = new()
    {
        ["Kabinet_Get_Bonus_Lifes"] = [Rgba(255, 254, 0, 255), Rgba(255, 254, 0, 20)],
    };

    [Fact]
    public void Every_text_over_a_face_reads_on_it_badges_included()
    {
        var game = GameHarness.Build(onGameScreen: false).RunFrames(1);
        var failures = new List<string>();
        int walked = 0;
        foreach (var (text, image) in TextsOverFaces(game.Scene))
        {
            // Button captions in their states are the test above's.
            if (text.gameObject.Parent?.GetComponent<Button>() is { caption: { } caption } && ReferenceEquals(caption, text)) continue;
            walked++;
            var face = FaceColour(game, image);
            foreach (var colour in LabelColours.TryGetValue(text.gameObject.Name, out var c) ? c : [text.color])
            {
                text.color = colour;
                // A screen writes the colour; the look answers before the frame is drawn.
                text.gameObject.GetComponent<FaintLabelLook>()?.Apply();
                double ratio = ReadContrast(text, face);
                if (ratio < Needed(text))
                    failures.Add($"{text.gameObject.Name} ({text.color}) on {image.gameObject.Name}: {ratio:0.00}:1, needs {Needed(text)}:1");
            }
        }
        Assert.True(walked > 50, $"only {walked} texts over faces were found");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Every text and the face drawn under its centre: of the images drawn before it in the same screen,
    /// the last whose rectangle holds that point and which shows whenever the text shows.
    /// </summary>
    static IEnumerable<(Text Text, Image Face)> TextsOverFaces(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            var drawn = new List<Image>();
            var order = new Stack<GameObject>();
            order.Push(root);
            while (order.Count > 0)
            {
                var o = order.Pop();
                if (o.GetComponent<Text>() is { } text)
                {
                    var centre = new System.Numerics.Vector2(o.Position.X, o.Position.Y);
                    var face = drawn.LastOrDefault(i => i.Contains(centre) && ShownWith(i.gameObject, o));
                    if (face != null) yield return (text, face);
                }
                if (o.GetComponent<Image>() is { texture: not null } image) drawn.Add(image);
                for (int i = o.Children.Count - 1; i >= 0; i--) order.Push(o.Children[i]);
            }
        }
    }

    /// <summary>Blocks the screens show in place of another (a save's confirmation where its button was).</summary>
    static readonly Dictionary<string, string> ShownInPlaceOf = new()
    {
        ["Block_Ok_Save_Victory_Level"] = "Block_Victory_Level",
        ["Block_Ok_Save_Victory_Game"] = "Block_Victory_Game",
        ["Ok_SaveGameProgress"] = "ButtonSaveGameProgress",
    };

    /// <summary>Each object from <paramref name="face"/> up to what it shares with <paramref name="text"/> is on, and none gives way to the text.</summary>
    static bool ShownWith(GameObject face, GameObject text)
    {
        var ancestors = new HashSet<GameObject>();
        var replaced = new HashSet<string>();
        for (var p = text; p != null; p = p.Parent)
        {
            ancestors.Add(p);
            if (ShownInPlaceOf.TryGetValue(p.Name, out var other)) replaced.Add(other);
        }
        for (var p = face; p != null && !ancestors.Contains(p); p = p.Parent)
            if (!p.activeSelf || replaced.Contains(p.Name)) return false;
        return true;
    }

    /// <summary>The nearest object up the tree that draws an image.</summary>
    static GameObject Under(GameObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Image>() is { texture: not null }) return p;
        throw new InvalidOperationException($"nothing is drawn under {o.Name}");
    }

    static double Needed(Text t) => t.bold && t.fontSize >= 24 ? 3.0 : 4.5;

    /// <summary>Contrast of what the eye reads (the fill, or the outline of a faded caption) against the face.</summary>
    static double ReadContrast(Text text, (double R, double G, double B) face)
    {
        var ink = ButtonLook.IsFaint(text.color) && text.outlineWidth > 0 ? text.outlineColor : text.color;
        var seen = (R: ink.r * ink.a + face.R * (1 - ink.a), G: ink.g * ink.a + face.G * (1 - ink.a), B: ink.b * ink.a + face.B * (1 - ink.a));
        double l1 = Luminance(seen), l2 = Luminance(face);
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    /// <summary>The face under the caption: the middle of its sprite (the part a caption covers), tinted.</summary>
    static (double R, double G, double B) FaceColour(GameHarness game, Image image)
    {
        var (r, g, b) = FaceColourOf(game, image.texture!);
        return (r * image.color.r, g * image.color.g, b * image.color.b);
    }

    static (double R, double G, double B) FaceColourOf(GameHarness game, Texture texture)
    {
        var png = PngImage.Read(game.Services.Assets.PathOf(texture.Name));
        return png.Mean(png.Width / 4, png.Height / 4, png.Width * 3 / 4, png.Height * 3 / 4);
    }

    static double Luminance((double R, double G, double B) c) =>
        0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    static double Linear(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    static IEnumerable<T> All<T>(Scene scene) where T : Component
    {
        var stack = new Stack<GameObject>(scene.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.GetComponent<T>() is { } c) yield return c;
            foreach (var child in o.Children) stack.Push(child);
        }
    }
}
