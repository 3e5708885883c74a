using Tavrolet.Desktop.Rendering;

namespace Tavrolet.Desktop.Tests;

public sealed class PictureAtlasTests
{
    [Fact]
    public void A_packed_picture_is_framed_by_its_nearest_edge_pixels_so_filtering_at_its_border_reads_only_its_own_colours()
    {
        const int width = 3, height = 2, pad = PictureAtlas.Padding;
        var picture = new byte[width * height * 4];
        for (int i = 0; i < picture.Length; i++) picture[i] = (byte)(i + 1);
        int w = width + 2 * pad, h = height + 2 * pad;
        var framed = new byte[w * h * 4];

        PictureAtlas.Frame(picture, width, height, pad, framed);

        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int sx = Math.Clamp(x - pad, 0, width - 1), sy = Math.Clamp(y - pad, 0, height - 1);
            Assert.Equal(picture.AsSpan((sy * width + sx) * 4, 4).ToArray(), framed.AsSpan((y * w + x) * 4, 4).ToArray());
        }
    }

    [Theory]
    // extent 150 in repeats of 64: two whole ones and a cut one of 22 texels.
    [InlineData(0, false, 0, 64)]
    [InlineData(64, false, 64, 64)]
    [InlineData(128, false, 128, 22)]
    // Flipped, the side is mirrored: the first repeat lands at the far end, the cut one at the near end.
    [InlineData(0, true, 86, 64)]
    [InlineData(64, true, 22, 64)]
    [InlineData(128, true, 0, 22)]
    public void A_tiled_side_is_covered_by_whole_repeats_and_one_cut_one_and_mirrors_when_flipped(int offset, bool flip, int at, int length)
    {
        Assert.Equal(at, SceneRenderer.TileAt(offset, 150, 64, flip, out int shown));
        Assert.Equal(length, shown);
    }
}
