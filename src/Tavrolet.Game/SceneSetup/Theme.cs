using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>A nine-slice face: its sprite, the border in sprite pixels that does not stretch, and how large that border is drawn.</summary>
public readonly record struct SliceLook(string Texture, int Border, float Scale);

/// <summary>
/// The game's look in one place: the colours of text and cards, the nine-slice faces of panels, buttons
/// and fields, and the sizes of their texts. <see cref="Ui"/> builds every widget from it.
/// </summary>
public sealed record Theme
{
    public static readonly Theme Default = new();

    /// <summary>Text on the light cards.</summary>
    public Color Ink { get; init; } = Color.FromRgb(0x2B2340);
    public Color Cream { get; init; } = Color.FromRgb(0xFFF8E7);
    public Color Gold { get; init; } = Color.FromRgb(0xFFC83D);
    /// <summary>Gold for numbers on the light cards, where the bright gold would not read.</summary>
    public Color Amber { get; init; } = Color.FromRgb(0xB86A00);
    /// <summary>The night-blue of the dimmer over a screen; the overlay sets its strength.</summary>
    public Color Dimmer { get; init; } = new(0.08f, 0.06f, 0.16f);
    /// <summary>A field's hint, lighter than what is typed so the two are not mistaken.</summary>
    public Color Placeholder { get; init; } = new(0.45f, 0.42f, 0.55f);

    public SliceLook Panel { get; init; } = new("sprites/ui/panel.png", 48, 0.75f);
    public SliceLook DarkPanel { get; init; } = new("sprites/ui/panel_dark.png", 48, 0.75f);
    public SliceLook Field { get; init; } = new("sprites/ui/input.png", 36, 0.7f);
    /// <summary>Button faces: sprites/ui/button_{style}.png; the border is drawn whole from this height up, smaller on smaller buttons.</summary>
    public int ButtonBorder { get; init; } = 40;
    public float ButtonFullBorderAt { get; init; } = 100;
    public string DisabledButtonFace { get; init; } = "sprites/ui/button_disabled.png";

    public float CaptionSize { get; init; } = 34;
    /// <summary>Caption outline, so white captions read on every face colour.</summary>
    public float CaptionOutline { get; init; } = 2;
    public float FieldTextSize { get; init; } = 32;
    public float FieldHintSize { get; init; } = 30;
    /// <summary>The smallest a typed text shrinks to before the field shows its tail only.</summary>
    public float FieldTextMinSize { get; init; } = 18;
}
