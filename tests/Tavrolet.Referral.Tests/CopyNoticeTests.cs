/*
 * Clicks a copy button in a share scene opened with a stored language, then follows the notice
 * from hidden, to shown in that language, to hidden again without a further click. The rows cover
 * both copy buttons.
 */
using Tavrolet.Engine;
using Tavrolet.Referral.Tests.Support;

namespace Tavrolet.Referral.Tests;

/// <summary>A copy answers with a notice in the player's language, which goes by itself.</summary>
public sealed class CopyNoticeTests
{
    [Theory]
    [InlineData("EN", "Button_Copi_Text", "Copied")]
    [InlineData("UA", "Button_Copi_Promo_Code", "Скопійовано")]
    [InlineData("RU", "Button_Copi_Text", "Скопировано")]
    public void A_copy_shows_Copied_for_a_moment(string language, string button, string notice)
    {
        var share = new ShareScene(s =>
        {
            s.SetString("Lang", language);
            s.SetString("UserPromocod", "K7M2QX");
        }).Open();
        var toast = share.Scene.FindAny("Toast")!;
        Assert.False(toast.activeInHierarchy);

        share.Click(button);
        Assert.True(toast.activeInHierarchy);
        Assert.Equal(notice, share.Scene.FindAny("Toast_Text")!.GetRequiredComponent<Text>().text);

        // Counts 60 steps to the second, with ten spare so that rounding down cannot end the wait
        // early.
        share.Step((int)(Toaster.ShowSeconds * 60) + 10);
        Assert.False(toast.activeInHierarchy);
    }
}
