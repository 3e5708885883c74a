using Tavrolet.AssetGen.Raster;

namespace Tavrolet.AssetGen.Art;

/// <summary>
/// 9-slice UI skins. Buttons are 120×120 with a 40 px border, panels 160×160 with a 48 px border,
/// the text field 120×120 with a 36 px border: all corner detail stays inside those borders and the
/// centre rows/columns are uniform, so stretching never distorts the rounded corners.
/// </summary>
public static class Ui
{
    public static void Generate(Output o)
    {
        // Deep enough that white, yellow and bright green captions read on them; the gloss stays above
        // the caption's middle. The disabled face is flat and light, for the grey and faded captions.
        Button(o, "green", Col.Hex("#2F8A1F"));
        Button(o, "blue", Col.Hex("#1E6BC4"));
        Button(o, "orange", Col.Hex("#C85A08"));
        Button(o, "red", Col.Hex("#C42A36"));
        Button(o, "grey", Col.Hex("#56607A"));
        Button(o, "purple", Col.Hex("#6A36C2"));
        Button(o, "gold", Col.Hex("#FFC83D"));
        DisabledButton(o);
        Panel(o);
        PanelDark(o, "ui/panel_dark.png", 0.88f);
        // Opaque, for what must hide the card under it (the lock over a level card).
        PanelDark(o, "ui/panel_dark_solid.png", 1f);
        Input(o);
        Solid(o, 8, "ui/overlay.png");
        Solid(o, 4, "ui/white.png");
    }

    private static void Button(Output o, string name, Col baseCol)
    {
        const int S = 120;
        var c = new Canvas(S, S, 4);
        var ink = baseCol.Darker(0.62f);
        var outer = Shape.RoundRect(1.5f, 1.5f, S - 3, S - 3, 28);
        c.Fill(outer, ink);
        // Lip: the darker 3D bottom edge.
        var body = outer.Grow(-4);
        c.Fill(body, Paints.Vertical(80, 115, baseCol.Darker(0.28f), baseCol.Darker(0.38f)));
        var face = Shape.RoundRect(5.5f, 5.5f, S - 11, S - 21, 24);
        c.Fill(face, Paints.Vertical(6, 100, (0, baseCol.Lighter(0.28f)), (0.5f, baseCol), (1, baseCol.Darker(0.06f))));
        // Gloss across the upper third, then a crisp specular line.
        var gloss = Shape.RoundRect(11, 9, S - 22, 30, 15);
        c.Fill(gloss, Paints.Vertical(9, 39, Col.White.WithA(0.55f), Col.White.WithA(0.08f)));
        c.Fill(Shape.RoundRect(22, 12, S - 44, 4, 2), Col.White, 1, 0.55f);
        c.Fill(Shape.Circle(18, 17, 3.2f), Col.White, 0.8f, 0.75f);
        // Face rim shadow just above the lip.
        c.Fill(face - face.Move(0, -3), baseCol.Darker(0.45f), 2, 0.35f);
        o.Sprite(c, $"ui/button_{name}.png");
    }

    private static void DisabledButton(Output o)
    {
        const int S = 120;
        var c = new Canvas(S, S, 4);
        var outer = Shape.RoundRect(1.5f, 1.5f, S - 3, S - 3, 28);
        c.Fill(outer, Col.Hex("#8E929C"));
        c.Fill(outer.Grow(-4), Col.Hex("#DADDE3"));
        o.Sprite(c, "ui/button_disabled.png");
    }

    private static void Panel(Output o)
    {
        const int S = 160;
        var c = new Canvas(S, S, 4);
        var card = Shape.RoundRect(4, 3, S - 8, S - 10, 34);
        c.SoftShadow(card, 0, 4, 7, 0.35f, Col.Hex("#3A2418"));
        var ink = Col.Hex("#6B4326");
        c.Fill(card.Grow(1), ink);
        var inner = card.Grow(-4.5f);
        c.Fill(inner, Paints.Vertical(8, 150, Col.Hex("#FFFBF0"), Col.Hex("#FCEBCB")));
        // Subtle inner shading along the edges and a light rim at the top.
        c.Fill(inner - inner.Grow(-10), Col.Hex("#D9B98C"), 12, 0.35f);
        c.Fill(inner.Shell(2.5f) & Shape.Rect(0, 0, S, 40), Col.White, 1, 0.7f);
        c.Fill(inner.Shell(1.8f), Col.Hex("#E6C89A"), 0.8f, 0.6f);
        o.Sprite(c, "ui/panel.png");
    }

    private static void PanelDark(Output o, string name, float opacity)
    {
        const int S = 160;
        var c = new Canvas(S, S, 4);
        var card = Shape.RoundRect(3, 3, S - 6, S - 6, 34);
        c.Fill(card, Col.Hex("#070B1A", 0.85f));
        var inner = card.Grow(-3.5f);
        c.Fill(inner, Paints.Vertical(6, 154, Col.Hex("#25305A"), Col.Hex("#141A36")), 0, 1, Blend.Normal);
        c.Fill(inner - inner.Grow(-10), Col.Hex("#000000"), 12, 0.25f);
        c.Fill(inner.Shell(2), Col.Hex("#8FA4E8"), 0.8f, 0.35f);
        // The plain card is translucent so the game shows through an overlay.
        if (opacity < 1) c.FadeAll(opacity);
        o.Sprite(c, name);
    }

    private static void Input(Output o)
    {
        const int S = 120;
        var c = new Canvas(S, S, 4);
        var box = Shape.RoundRect(3, 3, S - 6, S - 6, 20);
        c.Fill(box.Grow(1), Col.Hex("#7D8CA8"));
        var inner = box.Grow(-2.5f);
        c.Fill(inner, Paints.Vertical(4, 116, Col.Hex("#F2F5FA"), Col.White));
        // Inset shadow under the top edge.
        c.Fill(inner - inner.Move(0, 7), Col.Hex("#3B4A66"), 6, 0.3f);
        c.Fill(inner - inner.Move(0, -2), Col.White, 1, 0.8f);
        o.Sprite(c, "ui/input.png");
    }

    private static void Solid(Output o, int size, string name)
    {
        var c = new Canvas(size, size, 1);
        c.Fill(Shape.Rect(-1, -1, size + 2, size + 2), Col.White);
        o.Sprite(c, name);
    }
}
