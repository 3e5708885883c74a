using Tavrolet.Desktop.Rendering;
using Band = Tavrolet.Desktop.Rendering.SceneRenderer.Band;

namespace Tavrolet.Desktop.Tests;

/// <summary>Which rows of a full-height picture (drawn 2nd) the opaque bands across the canvas hide, so they are not drawn.</summary>
public sealed class HiddenRowsTests
{
    public static TheoryData<string, float[], float, float> Cases => new()
    {
        // bands as top, bottom, order; what the picture from 0 to 1280 loses from its top and its bottom.
        { "the ground drawn later hides the rows under it", [1080, 1280, 5], 0, 200 },
        { "a band drawn earlier hides nothing", [1080, 1280, 1], 0, 0 },
        { "a band in the middle leaves the picture whole: only its ends are cut", [500, 600, 5], 0, 0 },
        { "a band over all of it hides it all", [0, 1280, 5], 1280, 0 },
        { "bands at both ends cut both", [0, 100, 5, 1180, 1280, 6], 100, 100 },
        { "touching bands hide as one, in any order", [1100, 1280, 5, 1000, 1100, 6], 0, 280 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rows_behind_later_opaque_bands_are_left_out_from_the_ends_only(string why, float[] bands, float fromTop, float fromBottom)
    {
        var list = new List<Band>();
        for (int i = 0; i < bands.Length; i += 3) list.Add(new Band(bands[i], bands[i + 1], (int)bands[i + 2]));

        SceneRenderer.Hidden(list, 2, 0, 1280, out float top, out float bottom);

        Assert.True((fromTop, fromBottom) == (top, bottom), $"{why}: cut {top} from the top and {bottom} from the bottom");
    }
}
