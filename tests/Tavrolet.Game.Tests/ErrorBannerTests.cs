/*
 * Guards the layout and the closing of the error banner. The first test compares the banner's
 * rectangle with those of the close and back buttons in the whole object tree; the second shows
 * the banner and clicks its button.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>The error banner leaves every way back free and can be dismissed.</summary>
public class ErrorBannerTests
{
    /// <summary>
    /// Position is the centre: X 100 with width 40 gives L 80 and R 120.
    /// </summary>
    static (float L, float R, float B, float T) Rect(GameObject o) =>
        (o.Position.X - o.Size.X / 2, o.Position.X + o.Size.X / 2, o.Position.Y - o.Size.Y / 2, o.Position.Y + o.Size.Y / 2);

    /// <summary>
    /// Walks down from the roots without looking at active flags, so buttons on hidden screens are
    /// included.
    /// </summary>
    static IEnumerable<GameObject> All(Scene scene)
    {
        var stack = new Stack<GameObject>(scene.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            foreach (var c in o.Children) stack.Push(c);
        }
    }

    [Fact]
    public void No_back_or_close_button_of_any_screen_lies_under_the_banner()
    {
        var game = GameHarness.Build(onGameScreen: false).RunFrames(1);
        var banner = Rect(game.Find("Panel_Error_Card"));
        var backs = All(game.Scene).Where(o => o.GetComponent<Button>() != null && o.Name != "Button_Close_Error"
            && (o.Name.StartsWith("Button_Close", StringComparison.Ordinal) || o.Name.StartsWith("Button_Back", StringComparison.Ordinal))).ToList();
        // Without a match the overlap check below would pass having compared nothing.
        Assert.NotEmpty(backs);
        var covered = backs.Where(o =>
        {
            var r = Rect(o);
            // The comparisons are strict, so a button that only touches the banner's edge is not
            // covered.
            return r.L < banner.R && r.R > banner.L && r.B < banner.T && r.T > banner.B;
        }).Select(o => o.Name).ToList();
        Assert.True(covered.Count == 0, "under the error banner: " + string.Join(", ", covered));
    }

    [Fact]
    public void The_banner_closes_with_its_own_button()
    {
        var game = GameHarness.OnGameScreen();
        game.Find("Panel_Error").SetActive(true);
        game.Component<Text>("Text_Error").text = "Cannot connect to the game server";
        game.RunFrames(1).Click("Button_Close_Error");
        Assert.False(game.IsShown("Panel_Error"));
    }
}
