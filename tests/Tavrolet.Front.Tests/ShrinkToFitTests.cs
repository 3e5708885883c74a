/*
 * Checks that an e-mail too long for its label is drawn in a smaller font while a short one keeps
 * its size. The game lays out text with real font metrics, and a separate LabelMeasure judges the
 * outcome.
 */
using Tavrolet.Desktop.Rendering;
using Tavrolet.Engine;
using Tavrolet.Testing;

namespace Tavrolet.Front.Tests;

/// <summary>The account screen's e-mail line, measured with the window's own text metrics.</summary>
public sealed class ShrinkToFitTests
{
    [Theory]
    [InlineData("kit@example.org", false)]
    [InlineData("a.very.long.address.of.a.pilot.from.kharkiv@example-mail-service.org", true)]
    [InlineData("wwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwww@example.org", true)]
    public void A_long_email_shrinks_until_it_fits_and_a_short_one_keeps_its_size(string email, bool shrinks)
    {
        using var metrics = new FontStashTextMetrics(new AssetLibrary(AssetLibrary.FindAssetsFolder()), new MemoryLog());
        using var measure = new LabelMeasure();
        var game = GameHarness.Build(services: s => s.With<ITextMetrics>(metrics));
        game.GoToScreen("Scene_Progress");
        var label = game.Component<Text>("Kabinet_Email");
        // An active object under an inactive parent still counts as inactive, so the whole parent
        // chain is switched on.
        for (var o = label.gameObject; o != null; o = o.Parent) o.SetActive(true);
        game.RunFrames(1);
        float full = label.fontSize;

        game.SetLabel("Kabinet_Email", email).RunFrames(1);

        Assert.Equal(shrinks, label.fontSize < full);
        Assert.True(label.fontSize >= 14, "never below the smallest size");
        // At 14 the text may still overflow, so a fit is demanded only above that.
        if (label.fontSize > 14) Assert.Null(measure.Misfit(label, email));
    }
}
