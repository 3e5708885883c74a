using System.Numerics;
using Tavrolet.Engine;
using Tavrolet.Game.Localization;

namespace Tavrolet.Game.SceneSetup;

/// <summary>Button face colours; each is a nine-slice sprite under sprites/ui. Gold is the light face, for dark captions.</summary>
public enum ButtonStyle { Green, Blue, Orange, Red, Grey, Purple, Gold }

/// <summary>
/// Where a widget sits and how big it is: the offset (x, y, y up) from a point of its parent, the
/// centre unless <see cref="Anchor"/> says an edge or a corner, and its width and height.
/// </summary>
public readonly record struct Box(float X, float Y, float W, float H)
{
    /// <summary>A widget of that size at its anchor point (the parent's centre unless set).</summary>
    public Box(float w, float h) : this(0, 0, w, h) { }

    /// <summary>A point with no size of its own (a stack's centre, whose size the stack works out).</summary>
    public static Box At(float x, float y) => new(x, y, 0, 0);

    public Anchor Anchor { get; init; }
    public Vector2 Size => new(W, H);
}

/// <summary>How a label's text looks: font size, colour (ink unless set), alignment and weight.</summary>
public sealed record TextStyle(float Size = 34)
{
    public static readonly TextStyle Default = new();

    public Color? Color { get; init; }
    public TextAlign Align { get; init; } = TextAlign.Center;
    public bool Bold { get; init; } = true;
}

/// <summary>What a button does and how it looks; only the click handler is required.</summary>
public sealed record ButtonOptions(Action OnClick)
{
    /// <summary>String-table key of the caption; none for an icon-only button.</summary>
    public string? Caption { get; init; }
    public ButtonStyle Style { get; init; } = ButtonStyle.Green;
    /// <summary>Name of a sprite under sprites/icons, beside the caption or alone.</summary>
    public string? Icon { get; init; }
    public float? CaptionSize { get; init; }
    public ButtonHotkey Hotkey { get; init; }
}

/// <summary>
/// The scene builder's toolbox: panels, labels, buttons and fields with the game's look.
/// Fixed labels take a string-table key and get a <see cref="Language_Text"/>; counter labels take plain text.
/// Positions are local to the parent, sizes in canvas units (720 × 1280, centred, y up).
/// </summary>
public sealed class Ui
{
    public static Color Ink => Theme.Default.Ink;
    public static Color Cream => Theme.Default.Cream;
    public static Color Gold => Theme.Default.Gold;
    /// <summary>Gold for numbers on the light cards, where the bright gold would not read.</summary>
    public static Color Amber => Theme.Default.Amber;

    public Ui(Scene scene, StringTable strings, Theme? theme = null)
    {
        Scene = scene;
        Strings = strings;
        Look = theme ?? Theme.Default;
        Assets = scene.Services.Assets;
        GameSettings = scene.Services.TryGet<GameSettings>() ?? new GameSettings();
    }

    public Scene Scene { get; }
    public StringTable Strings { get; }
    /// <summary>The colours, faces and text sizes every widget here is made with.</summary>
    public Theme Look { get; }
    public AssetLibrary Assets { get; }
    /// <summary>The build's settings (server address, store links, advert units).</summary>
    public GameSettings GameSettings { get; }

    /// <summary>Every button made here also calls this (the click sound).</summary>
    public Action? OnAnyClick { get; set; }

    public Texture Tex(string name) => Assets.Texture(name);

    public GameObject Node(GameObject? parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) =>
        Scene.Create(name, parent, new Vector3(x, y, 0), new Vector2(w, h));

    /// <summary>
    /// An empty object in <paramref name="box"/>. Under a parent it is placed at once; made loose
    /// (<paramref name="parent"/> null) it is placed when <see cref="Layout.With"/> puts it under one.
    /// </summary>
    public GameObject Node(GameObject? parent, string name, Box box)
    {
        var o = Scene.Create(name, parent, new Vector3(box.X, box.Y, 0), box.Size);
        if (parent == null) o.Anchor = box.Anchor;
        else
        {
            var at = Layout.Place(parent.Size, box.Size, box.Anchor, new Vector2(box.X, box.Y));
            o.LocalPosition = new Vector3(at, 0);
        }
        return o;
    }

    /// <summary>A loose column of <paramref name="items"/>, top to bottom with <paramref name="spacing"/> between them, centred at <paramref name="at"/>.</summary>
    public GameObject Column(string name, Box at, float spacing, params GameObject[] items) =>
        Node(null, name, at).With(items).Stack(StackAxis.Vertical, spacing);

    /// <summary>A loose row of <paramref name="items"/>, left to right with <paramref name="spacing"/> between them, centred at <paramref name="at"/>.</summary>
    public GameObject Row(string name, Box at, float spacing, params GameObject[] items) =>
        Node(null, name, at).With(items).Stack(StackAxis.Horizontal, spacing);

    /// <summary>Switches <paramref name="o"/> off and hands it back, for objects that start hidden in a tree.</summary>
    public static GameObject Hidden(GameObject o)
    {
        o.SetActive(false);
        return o;
    }

    /// <summary>A card-like panel; it swallows clicks so nothing below reacts.</summary>
    public GameObject Panel(GameObject? parent, string name, Box box, bool dark = false)
    {
        var o = Node(parent, name, box);
        Sliced(o.AddComponent<Image>(), dark ? Look.DarkPanel : Look.Panel).raycastTarget = true;
        return o;
    }

    /// <summary>A full-canvas dimmer that blocks the screen below.</summary>
    public GameObject Overlay(GameObject? parent, string name, float alpha = 0.55f)
    {
        var o = Node(parent, name, 0, 0, 720, 1280);
        var image = o.AddComponent<Image>();
        image.texture = Tex("sprites/ui/white.png");
        image.color = Look.Dimmer with { a = alpha };
        image.raycastTarget = true;
        return o;
    }

    public Image Picture(GameObject? parent, string name, string texture, Box box)
    {
        var o = Node(parent, name, box);
        var image = o.AddComponent<Image>();
        image.texture = Tex(texture);
        return image;
    }

    /// <summary>A label with plain text (counters and texts the code writes).</summary>
    public Text Label(GameObject? parent, string name, string text, Box box, TextStyle? style = null)
    {
        style ??= TextStyle.Default;
        var o = Node(parent, name, box);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = style.Size;
        t.color = style.Color ?? Look.Ink;
        t.alignment = style.Align;
        t.bold = style.Bold;
        t.wrap = true;
        return t;
    }

    /// <summary>A fixed label in three languages from the string table (English until a language is stored).</summary>
    public Text Localized(GameObject? parent, string name, string key, Box box, TextStyle? style = null)
    {
        var tr = Strings[key];
        var t = Label(parent, name, tr.English, box, style);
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
    public Button Button(GameObject? parent, string name, Box box, ButtonOptions options)
    {
        var (captionKey, style, icon, captionSize) = (options.Caption, options.Style, options.Icon, options.CaptionSize ?? Look.CaptionSize);
        float w = box.W, h = box.H;
        var o = Node(parent, name, box);
        var face = Sliced(o.AddComponent<Image>(), new($"sprites/ui/button_{style.ToString().ToLowerInvariant()}.png",
            Look.ButtonBorder, MathF.Min(1f, MathF.Min(w, h) / Look.ButtonFullBorderAt)));
        var button = o.AddComponent<Button>();
        if (OnAnyClick is { } sound) button.AddListener(sound);
        button.AddListener(options.OnClick);
        button.hotkey = options.Hotkey;
        float textX = 0, textW = w - 24;
        if (icon != null)
        {
            float s = MathF.Min(h - 20, 64);
            if (captionKey == null) Picture(o, name + "_Icon", $"sprites/icons/{icon}.png", new(0, 2, s, s));
            else
            {
                Picture(o, name + "_Icon", $"sprites/icons/{icon}.png", new(-w / 2 + 16 + s / 2, 2, s, s));
                textX = (s + 8) / 2;
                textW = w - s - 40;
            }
        }
        if (captionKey != null)
        {
            var caption = Localized(o, name + "_Text", captionKey, new(textX, 2, textW, h - 12), new(captionSize) { Color = Color.White });
            caption.outlineWidth = Look.CaptionOutline;
            caption.outlineColor = ButtonLook.SoftOutline;
            button.caption = caption;
        }
        // The look dims the face itself (a light flat face), so the renderer's own dimming stays off.
        button.disabledTint = Color.White;
        var look = o.AddComponent<ButtonLook>();
        look.button = button;
        look.face = face;
        look.normalFace = face.texture;
        look.disabledFace = Tex(Look.DisabledButtonFace);
        return button;
    }

    Image Sliced(Image image, SliceLook look)
    {
        image.texture = Tex(look.Texture);
        image.drawMode = DrawMode.Sliced;
        image.sliceBorder = look.Border;
        image.sliceScale = look.Scale;
        return image;
    }

    /// <summary>A text field with a localised placeholder; masked fields show dots.</summary>
    public InputField Input(GameObject? parent, string name, Box box, string placeholderKey, bool masked = false)
    {
        float w = box.W, h = box.H;
        var o = Node(parent, name, box);
        Sliced(o.AddComponent<Image>(), Look.Field);
        var field = o.AddComponent<InputField>();
        field.masked = masked;
        field.placeholder = Localized(o, name + "_Placeholder", placeholderKey, new(w - 40, h - 8),
            new(Look.FieldHintSize) { Color = Look.Placeholder, Align = TextAlign.Left, Bold = false });
        field.textComponent = Label(o, name + "_Text", "", new(w - 40, h - 8), new(Look.FieldTextSize) { Align = TextAlign.Left, Bold = false });
        field.textComponent.wrap = false;
        ShrinkToFit(field.textComponent, Look.FieldTextMinSize);
        o.AddComponent<FieldTail>().field = field;
        return field;
    }

    /// <summary>The close button in a panel's top right corner: same size, place and colour on every panel.</summary>
    /// <param name="panel">The panel, or null for a loose button that <see cref="Layout.With"/> places.</param>
    public Button CloseButton(GameObject? panel, string name, Action onClick, bool escape = true) =>
        Button(panel, name, CloseBox, new(onClick)
        {
            Style = ButtonStyle.Red,
            Icon = "close",
            Hotkey = escape ? ButtonHotkey.Escape : ButtonHotkey.None,
        });

    public const float CloseSize = 80, CloseInset = 58;

    /// <summary>Where the close button sits: its centre <see cref="CloseInset"/> in from the top right corner.</summary>
    static readonly Box CloseBox = new(CloseSize, CloseSize)
    {
        Anchor = Anchor.TopRight, X = CloseSize / 2 - CloseInset, Y = CloseSize / 2 - CloseInset,
    };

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
/// <see cref="minSize"/>) until the text, measured as the window draws it, fits; the text itself is never
/// changed. A host that measures no text leaves the size as it is.
/// </summary>
public sealed class ShrinkToFit : Component
{
    public Text? label;
    public float fullSize = 32, minSize = 16;
    [Resolved(Optional = true)] ITextMetrics? _metrics = null;
    int _version = -1;
    float _width = -1;

    // After every update of the frame, so a text written this frame is drawn at its new size.
    protected override void OnGUI()
    {
        if (label == null || _metrics == null) return;
        float width = label.Size.X;
        if (label.Version == _version && width == _width) return;
        _version = label.Version;
        _width = width;
        label.fontSize = FittingSize(label.text, width, label.bold);
    }

    float FittingSize(string text, float width, bool bold)
    {
        float full = _metrics!.Width(text, fullSize, bold);
        if (full <= width) return fullSize;
        // Width grows about linearly with the size; the steps after the estimate settle the rounding of glyphs.
        float size = MathF.Max(minSize, MathF.Floor(fullSize * width / full));
        while (size > minSize && _metrics.Width(text, size, bold) > width) size--;
        return MathF.Max(minSize, size);
    }
}
