/*
 * Drives the invitation panel through its buttons and checks what reaches the label, the clipboard
 * and the share sheet. Each test builds a ShareScene from stored settings, opens the panel, then
 * clicks and steps frames; the fakes count copies and record sheets. A share stays in progress
 * until the game regains focus or, if focus was never lost, until the next frame, and presses
 * meanwhile open no second sheet. The order of Focus, Click and Step calls is therefore what these
 * tests are about.
 */
using Tavrolet.Engine;
using Tavrolet.Referral.Tests.Support;

namespace Tavrolet.Referral.Tests;

public sealed class ShareTests
{
    const string Link = ShareScene.StoreLink;

    /// <summary>Language, the invitation shown, the one copied, the share subject and the shared text, for the code K7M2QX.</summary>
    public static readonly TheoryData<string, string, string, string, string> Invitations = new()
    {
        {
            "EN",
            "Very good and interesting game. Captivates from the first minute. The player who completes all levels will receive a cash prize. Download the game from Google Play, activate the promo code: K7M2QX and you will receive an additional 10 lives as a gift. You can install the game for free at the link: " + Link,
            " Very good and interesting game. Captivates from the first minute. The player who completes all levels will receive a cash prize.  Download the game from Google Play, activate the promo code: K7M2QX and you will receive an additional 10 lives as a gift.  You can install the game for free at the link:  " + Link + " ",
            " Very good and interesting game.  ",
            "  Very good and interesting game. Captivates from the first minute. The player who completes all levels will receive a cash prize.  Download the game from Google Play, activate the promo code: K7M2QX and you will receive an additional 10 lives as a gift.  You can install the game for free at the link:  " + Link + " "
        },
        {
            "UA",
            "Дуже хороша і цікава гра. Захоплює з перших хвилин. Гравець, який пройде всі рівні, отримає грошовий приз. Завантажте гру з Google Play, активуйте промокод: K7M2QX і отримайте додаткові 10 життів у подарунок. Безкоштовно встановити гру можна за посиланням: " + Link,
            "Дуже хороша і цікава гра. Захоплює з першої хвилини. Гравець, який пройде всі рівні, отримає грошовий приз.  Завантажте гру з Google Play, активуйте промокод: K7M2QX і ви отримаєте додаткові 10 життів у подарунок.  Безкоштовно встановити гру можна за посиланням:  " + Link + " ",
            "Дуже хороша і цікава гра. ",
            " Дуже хороша і цікава гра. Захоплює з першої хвилини. Гравець, який пройде всі рівні, отримає грошовий приз.  Завантажте гру з Google Play, активуйте промокод: K7M2QX і ви отримаєте додаткові 10 життів у подарунок.  Безкоштовно встановити гру можна за посиланням:  " + Link + " "
        },
        {
            "RU",
            "Очень хорошая и интересная игра. Завораживает с первой минуты. Игрок, прошедший все уровни, получит денежный приз. Скачайте игру из Google Play, активируйте промокод: K7M2QX и получите дополнительно 10 жизней в подарок. Установить игру бесплатно можно по ссылке: " + Link,
            " Очень хорошая и интересная игра. Увлекает с первой минуты. Игрок, прошедший все уровни, получит денежный приз. Скачай игру с Google Play, активируй промокод: K7M2QX и получишь дополнительно 10 жизней в подарок. Установить игру бесплатно можно по ссылке:  " + Link + " ",
            "Очень хорошая и интересная игра.",
            "Очень хорошая и интересная игра. Увлекает с первой минуты. Игрок, прошедший все уровни, получит денежный приз. Скачай игру с Google Play, активируй промокод: K7M2QX и получишь дополнительно 10 жизней в подарок. Установить игру бесплатно можно по ссылке:  " + Link + " "
        },
    };

    /// <summary>
    /// The default code is stored with spaces around and inside it, so a test expecting K7M2QX also
    /// proves that inner spaces are removed, which trimming alone would not do.
    /// </summary>
    static ShareScene WithCode(string language, string code = " K7M 2QX ") => new(s =>
    {
        s.SetString("Lang", language);
        s.SetString("UserPromocod", code);
    });

    /// <summary>
    /// The four texts are compared exactly because they differ on purpose of the expectations: the
    /// English copy starts with one space and the shared text with two, while the Russian copy
    /// starts with one and the shared text with none. Copied and shared texts end in a space after
    /// the link; the shown one does not. Building one from another would break these cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Invitations))]
    public void The_invitation_is_shown_copied_and_shared_byte_for_byte_with_the_code_without_spaces(
        string language, string shown, string copied, string subject, string shared)
    {
        var share = WithCode(language).Open();
        Assert.Equal("K7M2QX", share.PromoCode);
        Assert.Equal(shown, share.ShownText);

        share.Click("Button_Copi_Text");
        Assert.Equal(copied, share.Clipboard.Text);
        // The confirmation is in the game's language.
        Assert.Equal(1, share.LinesOf(language switch { "EN" => "Text copied.", "UA" => "Текст скопійовано.", _ => "Текст скопирован." }));
        // Looks for a notice in a wrong language: Russian is checked against the English line,
        // English and Ukrainian against the Russian one.
        Assert.Equal(0, share.LinesOf(language == "RU" ? "Text copied." : "Текст скопирован."));

        share.Click("ButtonShare");
        var opened = Assert.Single(share.Sheet.Opened);
        Assert.Equal(("Good Game", subject, shared), opened);
        Assert.Equal(1, share.LinesOf("The function worked."));

        share.Click("Button_Copi_Promo_Code");
        Assert.Equal("K7M2QX", share.Clipboard.Text);
        Assert.Equal(1, share.LinesOf("Promo code copied."));
    }

    [Fact]
    public void Without_a_language_nothing_is_shown_copied_or_shared_but_the_code_still_copies()
    {
        var share = WithCode("None").Open();
        Assert.Equal("", share.ShownText);

        // The two extra frames give a late share time to appear before the sheet list is checked
        // for being empty.
        share.Click("Button_Copi_Text").Click("ButtonShare").Step(2);
        Assert.Equal(0, share.Clipboard.Copies);
        Assert.Empty(share.Sheet.Opened);

        share.Click("Button_Copi_Promo_Code");
        Assert.Equal("K7M2QX", share.Clipboard.Text);
    }

    [Fact]
    public void Without_a_stored_code_opening_keeps_the_label_and_the_share_button_clears_it()
    {
        var share = new ShareScene(s => s.SetString("Lang", "EN"));
        // Activating the object directly leaves the scene's label alone when no code is stored;
        // going through Open afterwards must empty it.
        share.Share.Promo_Code.text = "FROM-SCENE";
        share.Share.gameObject.SetActive(true);
        Assert.Equal("FROM-SCENE", share.PromoCode);

        share.Share.gameObject.SetActive(false);
        share.Open();
        Assert.Equal("", share.PromoCode);
    }

    [Fact]
    public void Share_pressed_twice_before_coming_back_opens_one_sheet()
    {
        var share = WithCode("EN").Open();
        // Focus is lost before the first press, so the frames that follow cannot end the wait and
        // the second press falls inside it.
        share.Focus(false);
        share.Click("ButtonShare").Step().Click("ButtonShare").Step(3);
        Assert.Single(share.Sheet.Opened);
        // The line appears for the ignored press too, so it counts handled presses and not opened
        // sheets.
        Assert.Equal(2, share.LinesOf("The function worked."));

        // Back in the game: the next press opens a new sheet.
        share.Focus(true).Click("ButtonShare");
        Assert.Equal(2, share.Sheet.Opened.Count);
    }

    [Fact]
    public void A_window_that_never_lost_the_focus_ends_the_wait_on_the_next_frame()
    {
        var share = WithCode("EN").Open();
        // No frame runs between the two clicks, so the second meets isProcessing still true. One
        // Step then clears it, since there is no return of focus to wait for.
        share.Click("ButtonShare").Click("ButtonShare");
        Assert.Single(share.Sheet.Opened);
        Assert.True(share.Share.isProcessing);

        share.Step();
        Assert.False(share.Share.isProcessing);
        share.Click("ButtonShare");
        Assert.Equal(2, share.Sheet.Opened.Count);
    }

    [Fact]
    public void After_the_panel_was_opened_twice_one_press_still_opens_one_sheet()
    {
        var share = WithCode("UA").Open().Close().Open();
        share.Click("ButtonShare");
        Assert.Single(share.Sheet.Opened);
        // One press logs the line twice after two openings, yet only one sheet may open; the
        // in-progress guard has to hold within a single press as well.
        Assert.Equal(2, share.LinesOf("The function worked."));
    }

    [Fact]
    public void Closing_the_panel_while_a_share_waits_leaves_the_share_button_working()
    {
        var share = WithCode("RU").Open().Focus(false);
        // The panel closes in mid-wait, with focus returning only while it is closed. Reopening
        // must find isProcessing false, or the button would stay dead; the final count of two is
        // one sheet from before closing and one after.
        share.Click("ButtonShare").Close().Focus(true).Open();
        Assert.False(share.Share.isProcessing);

        share.Click("ButtonShare");
        Assert.Equal(2, share.Sheet.Opened.Count);
    }

    [Fact]
    public void When_no_mail_program_takes_the_invitation_the_panel_says_so_and_offers_the_copy()
    {
        var share = WithCode("EN").Open();
        // The sheet hands out this same pending Handover, so failing it later reaches the share
        // already waiting. Until then the panel must stay hidden, even after two frames.
        var answer = new Handover();
        share.Sheet.Answer = () => answer;
        share.Click("ButtonShare").Step(2);
        Assert.False(share.Share.Panel_No_Mail!.activeSelf, "no word before the mail program has answered");

        answer.Fail("No mail program answered.");
        share.Step();
        Assert.True(share.Share.Panel_No_Mail.activeSelf, "the share fails without a word");
        // Only the beginning is compared, so the label may add further words after the reason.
        Assert.StartsWith("No mail program answered.", share.Scene.FindAny("Text_No_Mail")!.GetComponent<Text>()!.text);

        share.Click("Button_Copi_Instead");
        // The fallback button copies the clipboard version of the invitation, with one leading
        // space, and not the shared version with two.
        Assert.Equal(" Very good and interesting game. Captivates from the first minute. The player who completes all levels will receive a cash prize.  Download the game from Google Play, activate the promo code: K7M2QX and you will receive an additional 10 lives as a gift.  You can install the game for free at the link:  " + Link + " ",
            share.Clipboard.Text);
        Assert.False(share.Share.Panel_No_Mail.activeSelf);
        Assert.True(share.Scene.FindAny("Toast")!.activeSelf, "the copy answers with its notice");

        // A share that goes through says nothing more.
        share.Sheet.Answer = Handover.Done;
        // Runs the same two frames as the failing share, so a panel wrongly opened late would
        // still be noticed.
        share.Step().Click("ButtonShare").Step(2);
        Assert.False(share.Share.Panel_No_Mail.activeSelf);
    }
}
