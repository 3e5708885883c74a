/*
 * Types into real input fields of the built game and checks the label that is drawn. Widths come
 * from the actual fonts, so a change of font or field size can alter which texts scroll. The
 * field's own text must stay whole while only the label is shortened.
 */
using Tavrolet.Desktop.Rendering;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Testing;

namespace Tavrolet.Front.Tests;

/// <summary>Typed text stays inside its field: past what fits, the field shows the end, where the caret is.</summary>
public sealed class FieldTailTests
{
    [Theory]
    [InlineData("InputField_User_Email", "kit@example.org", false)]
    [InlineData("InputField_User_Email", "a.very.long.address.of.a.pilot.from.kharkiv.who.types.a.lot@example-mail-service.org", true)]
    [InlineData("InputField_User_Password", "a-password-long-enough-to-run-past-the-end-of-its-field-by-far-0123456789", true)]
    public void A_long_text_shows_its_end_inside_the_field(string name, string typed, bool scrolls)
    {
        using var metrics = new FontStashTextMetrics(new AssetLibrary(AssetLibrary.FindAssetsFolder()), new MemoryLog());
        var game = GameHarness.Build(services: s => s.With<ITextMetrics>(metrics));
        game.Find("Scene_Game").SetActive(false);
        var field = game.Component<InputField>(name);
        // Every ancestor is switched on too, since one inactive parent would keep the field
        // inactive.
        for (var o = field.gameObject; o != null; o = o.Parent) o.SetActive(true);
        game.RunFrames(1);

        field.Type(typed);
        game.RunFrames(1);
        var label = field.textComponent!;

        Assert.Equal(typed, field.text);
        Assert.Equal(scrolls, label.text.StartsWith(FieldTail.Ellipsis, StringComparison.Ordinal));
        Assert.True(metrics.Width(label.text, label.fontSize, label.bold) <= label.Size.X, $"'{label.text}' runs out of its field");
        // A masked field draws mask characters, so its visible end is five of those instead of the
        // typed ones.
        string last = field.masked ? new string(field.maskChar, 5) : typed[^5..];
        Assert.EndsWith(last, label.text);
    }
}
