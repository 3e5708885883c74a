using System.Numerics;
using Tavrolet.Engine;
using Tavrolet.Game.Localization;

namespace Tavrolet.Game.SceneSetup;

/// <summary>Button face colours; each is a nine-slice sprite under sprites/ui.</summary>
public enum ButtonStyle { Green, Blue, Orange, Red, Grey, Purple }

/// <summary>
/// The scene builder's toolbox: panels, labels, buttons and fields with the game's look.
/// Fixed labels take a string-table key and get a <see cref="Language_Text"/>; counter labels take plain text.
/// Positions are local to the parent, sizes in canvas units (720 × 1280, centred, y up).
/// </summary>
public sealed class Ui
{
    public static readonly Color Ink = Color.FromRgb(0x2B2340);
    public static readonly Color Cream = Color.FromRgb(0xFFF8E7);
    public static readonly Color Gold = Color.FromRgb(0xFFC83D);
    /// <summary>Gold for numbers on the light cards, where the bright gold would not read.</summary>
    public static readonly Color Amber = Color.FromRgb(0xB86A00);

    public Ui(Scene scene, StringTable strings)
    {
        Scene = scene;
        Strings = strings;
        Assets = scene.Services.Assets;
        GameSettings = scene.Services.TryGet<GameSettings>() ?? new GameSettings();
    }

    public Scene Scene { get; }
    public StringTable Strings { get; }
    public AssetLibrary Assets { get; }
    /// <summary>The build's settings (server address, store links, advert units).</summary>
    public GameSettings GameSettings { get; }

    /// <summary>Every button made here also calls this (the click sound).</summary>
    public Action? OnAnyClick { get; set; }

    public Texture Tex(string name) => Assets.Texture(name);

    public GameObject Node(GameObject? parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) =>
        Scene.Create(name, parent, new Vector3(x, y, 0), new Vector2(w, h));

    /// <summary>A card-like panel; it swallows clicks so nothing below reacts.</summary>
    public GameObject Panel(GameObject parent, string name, float x, float y, float w, float h, bool dark = false)
    {
        var o = Node(parent, name, x, y, w, h);
        var image = o.AddComponent<Image>();
        image.texture = Tex(dark ? "sprites/ui/panel_dark.png" : "sprites/ui/panel.png");
        image.drawMode = DrawMode.Sliced;
        image.sliceBorder = 48;
        image.sliceScale = 0.75f;
        image.raycastTarget = true;
        return o;
    }

    /// <summary>A full-canvas dimmer that blocks the screen below.</summary>
    public GameObject Overlay(GameObject parent, string name, float alpha = 0.55f)
    {
        var o = Node(parent, name, 0, 0, 720, 1280);
        var image = o.AddComponent<Image>();
        image.texture = Tex("sprites/ui/white.png");
        image.color = new Color(0.08f, 0.06f, 0.16f, alpha);
        image.raycastTarget = true;
        return o;
    }

    public Image Picture(GameObject parent, string name, string texture, float x, float y, float w, float h)
    {
        var o = Node(parent, name, x, y, w, h);
        var image = o.AddComponent<Image>();
        image.texture = Tex(texture);
        return image;
    }

    /// <summary>A label with plain text (counters and texts the code writes).</summary>
    public Text Label(GameObject parent, string name, string text, float x, float y, float w, float h,
        float size = 34, Color? color = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var o = Node(parent, name, x, y, w, h);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Ink;
        t.alignment = align;
        t.bold = bold;
        t.wrap = true;
        return t;
    }

    /// <summary>A fixed label in three languages from the string table (English until a language is stored).</summary>
    public Text Localized(GameObject parent, string name, string key, float x, float y, float w, float h,
        float size = 34, Color? color = null, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var tr = Strings[key];
        var t = Label(parent, name, tr.English, x, y, w, h, size, color, align, bold);
        Translate(t, tr);
        return t;
    }

    public static Language_Text Translate(Text label, Translation tr)
    {
        var lt = label.gameObject.AddComponent<Language_Text>();
        lt.textEnglish = tr.English;
        lt.textUkraine = tr.Ukrainian;
        lt.textRussian = tr.Russian;
        return lt;
    }

    /// <summary>A button with an optional localised caption and an optional icon.</summary>
    public Button Button(GameObject parent, string name, float x, float y, float w, float h, Action onClick,
        string? captionKey = null, ButtonStyle style = ButtonStyle.Green, string? icon = null, float captionSize = 34)
    {
        var o = Node(parent, name, x, y, w, h);
        var face = o.AddComponent<Image>();
        face.texture = Tex($"sprites/ui/button_{style.ToString().ToLowerInvariant()}.png");
        face.drawMode = DrawMode.Sliced;
        face.sliceBorder = 40;
        face.sliceScale = MathF.Min(1f, MathF.Min(w, h) / 100f);
        var button = o.AddComponent<Button>();
        if (OnAnyClick is { } sound) button.AddListener(sound);
        button.AddListener(onClick);
        float textX = 0, textW = w - 24;
        if (icon != null)
        {
            float s = MathF.Min(h - 20, 64);
            if (captionKey == null) Picture(o, name + "_Icon", $"sprites/icons/{icon}.png", 0, 2, s, s);
            else
            {
                Picture(o, name + "_Icon", $"sprites/icons/{icon}.png", -w / 2 + 16 + s / 2, 2, s, s);
                textX = (s + 8) / 2;
                textW = w - s - 40;
            }
        }
        if (captionKey != null)
        {
            var caption = Localized(o, name + "_Text", captionKey, textX, 2, textW, h - 12, captionSize, Color.White);
            caption.outlineWidth = 2;
            caption.outlineColor = new Color(0, 0, 0, 0.45f);
            button.caption = caption;
        }
        return button;
    }

    /// <summary>A text field with a localised placeholder; masked fields show dots.</summary>
    public InputField Input(GameObject parent, string name, float x, float y, float w, float h, string placeholderKey, bool masked = false)
    {
        var o = Node(parent, name, x, y, w, h);
        var bg = o.AddComponent<Image>();
        bg.texture = Tex("sprites/ui/input.png");
        bg.drawMode = DrawMode.Sliced;
        bg.sliceBorder = 36;
        bg.sliceScale = 0.7f;
        var field = o.AddComponent<InputField>();
        field.masked = masked;
        field.placeholder = Localized(o, name + "_Placeholder", placeholderKey, 0, 0, w - 40, h - 8, 30,
            new Color(0.45f, 0.42f, 0.55f), TextAlign.Left, bold: false);
        field.textComponent = Label(o, name + "_Text", "", 0, 0, w - 40, h - 8, 32, Ink, TextAlign.Left, bold: false);
        field.textComponent.wrap = false;
        ShrinkToFit(field.textComponent, 18);
        return field;
    }

    /// <summary>The close button in a panel's top right corner: same size, place and colour on every panel.</summary>
    public Button CloseButton(GameObject panel, string name, Action onClick, bool escape = true)
    {
        float x = panel.Size.X / 2 - CloseInset, y = panel.Size.Y / 2 - CloseInset;
        var close = Button(panel, name, x, y, CloseSize, CloseSize, onClick, style: ButtonStyle.Red, icon: "close");
        if (escape) close.hotkey = ButtonHotkey.Escape;
        return close;
    }

    public const float CloseSize = 80, CloseInset = 58;

    /// <summary>Lets a one-line label the code writes (an e-mail, a typed text) shrink its font to stay in its box.</summary>
    public static ShrinkToFit ShrinkToFit(Text label, float minSize)
    {
        var fit = label.gameObject.AddComponent<ShrinkToFit>();
        fit.label = label;
        fit.fullSize = label.fontSize;
        fit.minSize = minSize;
        return fit;
    }
}

/// <summary>
/// Keeps a one-line label inside its box: when its text changes, the font shrinks (down to
/// <see cref="minSize"/>) until an estimate of the text's width fits. The estimate errs wide, so a
/// text that fits by it fits on screen too; the text itself is never changed.
/// </summary>
public sealed class ShrinkToFit : Component
{
    public Text? label;
    public float fullSize = 32, minSize = 16;
    int _version = -1;
    float _width = -1;

    // After every update of the frame, so a text written this frame is drawn at its new size.
    protected override void OnGUI()
    {
        if (label == null) return;
        float width = label.Size.X;
        if (label.Version == _version && width == _width) return;
        _version = label.Version;
        _width = width;
        float ems = Ems(label);
        float size = ems <= 0 ? fullSize : MathF.Min(fullSize, width / ems);
        label.fontSize = MathF.Max(minSize, MathF.Floor(size));
    }

    /// <summary>The text's width in font sizes, from rough DejaVu Sans advance widths.</summary>
    static float Ems(Text label)
    {
        float ems = 0;
        foreach (var chunk in label.Chars.GetChunks())
            foreach (char c in chunk.Span)
                ems += c switch
                {
                    'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '|' or '!' => 0.34f,
                    'f' or 't' or 'r' or 'I' or '-' or ' ' or '(' or ')' => 0.45f,
                    'm' or 'w' or 'M' or 'W' or '@' or '%' or 'ш' or 'щ' or 'ж' or 'ю' or 'ы' or 'Ш' or 'Щ' or 'Ж' or 'Ю' => 1.0f,
                    _ when char.IsUpper(c) || char.IsDigit(c) => 0.7f,
                    _ => 0.6f,
                };
        return ems * (label.bold ? 1.08f : 1f);
    }
}
