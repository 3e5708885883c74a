using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>A locked level's card hides the current-level button beneath it: nothing of it shows through.</summary>
public class LockCardTests
{
    [Fact]
    public void Every_lock_cover_is_opaque()
    {
        var game = GameHarness.Build(onGameScreen: false).RunFrames(1);
        for (int n = 1; n <= 10; n++)
        {
            var cover = game.Component<Image>($"Zamok_{n}");
            var png = PngImage.Read(game.Services.Assets.PathOf(cover.texture!.Name));
            int centre = (png.Height / 2 * png.Width + png.Width / 2) * 4;
            Assert.True(png.Rgba[centre + 3] == 255 && cover.color.a >= 1f, $"Zamok_{n} lets the card beneath show through");
        }
    }
}
