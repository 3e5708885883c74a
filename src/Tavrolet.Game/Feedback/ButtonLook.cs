using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// A button's face follows its state: a flat light face while it cannot be clicked, a darker one while
/// it is held down. Its caption stays readable in each state: a caption faded to near-clear (as some
/// screens fade an unusable button's caption) is drawn with a solid grey outline, so it reads as greyed
/// out rather than as black text, and a caption whose
/// colour no screen sets turns from white to ink on the light face.
/// </summary>
public sealed class ButtonLook : Component
{
    public static readonly Color PressedTint = new(0.8f, 0.8f, 0.8f);
    public static readonly Color SoftOutline = new(0, 0, 0, 0.45f);
    public static readonly Color Ink = SceneSetup.Theme.Default.Ink;
    /// <summary>Outline of a faded caption on a button that cannot be clicked: grey, still readable on the light face.</summary>
    public static readonly Color GreyedInk = Color.FromRgb(0x5F5B73);

    public Button? button;
    public Image? face;
    public Texture? normalFace;
    public Texture? disabledFace;
    /// <summary>A request the button sent is in flight: the face pulses.</summary>
    public bool busy;

    /// <summary>The caption colour this look wrote last; once a screen writes another, the colour is the screen's.</summary>
    Color? _ownColour = Color.White;

    // After the frame's handlers and routines; and at once when a panel with the button is shown.
    protected override void OnGUI() => Apply();

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (button == null || face == null) return;
        bool usable = button.interactable;
        var texture = usable ? normalFace : disabledFace;
        if (texture != null && !ReferenceEquals(face.texture, texture)) face.texture = texture;
        face.color = usable && button.IsPressed ? PressedTint : busy ? Pulse() : Color.White;

        if (button.caption is not { } caption) return;
        if (_ownColour is { } own && caption.color != own) _ownColour = null;
        if (_ownColour != null)
        {
            var colour = usable ? Color.White : Ink;
            caption.color = colour;
            _ownColour = colour;
        }
        caption.outlineColor = IsFaint(caption.color) ? (usable ? Ink : GreyedInk) : usable ? SoftOutline : Color.Clear;
    }

    Color Pulse()
    {
        float k = 0.8f + 0.2f * MathF.Cos((float)(Time.RealTime * 2 * Math.PI * 1.5));
        return new Color(k, k, k);
    }

    /// <summary>A caption this faint is read by its outline.</summary>
    public static bool IsFaint(Color c) => c.a < 0.5f;
}

/// <summary>
/// A label whose colour a screen fades to near-clear (a count that cannot be used yet) keeps a solid
/// outline then, so it reads as greyed out on its dark badge instead of vanishing into it.
/// </summary>
public sealed class FaintLabelLook : Component
{
    /// <summary>Light enough to read on a dark badge, grey enough to look unusable.</summary>
    public static readonly Color GreyedOnDark = Color.FromRgb(0x9A96AD);

    public Text? label;
    public float width = 2;
    Color _outline;
    float _width;

    protected override void Awake()
    {
        if (label == null) return;
        (_outline, _width) = (label.outlineColor, label.outlineWidth);
    }

    protected override void OnGUI() => Apply();

    public void Apply()
    {
        if (label == null) return;
        bool faint = ButtonLook.IsFaint(label.color);
        label.outlineColor = faint ? GreyedOnDark : _outline;
        label.outlineWidth = faint ? width : _width;
    }
}
