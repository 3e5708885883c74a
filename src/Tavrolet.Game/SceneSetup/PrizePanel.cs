/*
 * Builds the prize claim's object tree once and leaves its handles in Server's fields; nothing
 * here decides when a block is shown. Build first makes the inputs, the claim button and the
 * notice without a parent, then nests them with the four blocks in one card under
 * server.Scene_Progress. Block gives the four the same box and Check gives the three checks the
 * same look, while clicks go straight to Server's methods. It reads server.Scene_Progress and
 * server.Panel_Progress, so ProgressScreen.Build has to run first.
 */
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The prize claim on the account screen: one card with four blocks shown one at a time (information,
/// research centre, claim form, confirmation) and the no-statistics notice over them.
/// </summary>
public static class PrizePanel
{
    /// <summary>
    /// Colours only Text_Error_GetMoney, which starts empty and so shows nothing until a message is
    /// set.
    /// </summary>
    static readonly Color RefusalRed = Color.FromRgb(0xC62839);

    /// <summary>Builds Panel_Get_Money under the account screen, hidden, and fills the controller's prize fields.</summary>
    public static GameObject Build(Ui ui, Server server)
    {
        // Shared by the plain texts below; the centre's hint takes a copy through "with", so its
        // size of 28 leaves the others at 30.
        var ink = new TextStyle(30) { Color = Ui.Ink, Bold = false };
        // The two inputs and the claim button are made ahead of the card because they refer to
        // each other: each input's next is the other one, a loop of two, and both submit through
        // the same button. They have no parent until Blok_GetMoney takes them in.
        var email = ui.Input(null, "InputField_Email_GetMoney", new(0, 60, 520, 84), "prize.email");
        email.characterLimit = FieldLimits.Email;
        var password = ui.Input(null, "InputField_Password_GetMoney", new(0, -40, 520, 84), "prize.password", masked: true);
        password.characterLimit = FieldLimits.Password;
        var claim = ui.Button(null, "Button_GetMoney", new(0, -150, 420, 96), new(server.Click_Button_GetMoney) { Caption = "prize.claim", Style = ButtonStyle.Orange, Icon = "gift" });
        (email.next, password.next) = (password, email);
        (email.submitButton, password.submitButton) = (claim, claim);
        (server.InputField_Email_GetMoney, server.InputField_Password_GetMoney) = (email, password);

        // The notice lies over the blocks and takes no clicks, so the research centre stays usable.
        var notice = ui.Panel(null, "Panel_No_Statistic", new(0, 195, 560, 150), dark: true);
        // Relies on ui.Panel having put an Image on the notice; without one this line throws. The
        // notice spans y 120 to 270 of the card, just under the title, whose box ends at 275.
        notice.GetComponent<Image>()!.raycastTarget = false;

        // The field assignments inside the calls work because With returns the object it was
        // called on, so each field gets the finished block. Blok_Info_Get_Money is the one block
        // left visible within the hidden card, so it is what a first opening shows. The notice
        // follows the blocks so that it lies over them. Counter_Issled_Centr sits under a hidden
        // node: its "0" is not drawn, but the label exists for the controller.
        var panel = Ui.Hidden(ui.Panel(server.Scene_Progress, "Panel_Get_Money", new(0, 0, 640, 1000))).With(
            ui.Picture(null, "Image_Get_Money", "sprites/icons/trophy.png", new(0, 400, 96, 96)),
            ui.Localized(null, "Text_Get_Money_Title", "prize.title", new(0, 310, 560, 70), new(46) { Color = Ui.Ink }),
            ui.CloseButton(null, "Button_Close_Panel_Get_Money", server.Click_Button_Close_Panel_Get_Money),
            server.Blok_Info_Get_Money = Block(ui, "Blok_Info_Get_Money").With(
                ui.Localized(null, "Text_Info_Get_Money", "prize.info", new(0, 170, 540, 300), ink),
                ui.Button(null, "Button_Proceed_GetMoney", new(0, -170, 420, 96), new(server.Click_Button_Proceed_GetMoney) { Caption = "prize.proceed", Icon = "play" })),
            server.Blok_Issled_Centr = Ui.Hidden(Block(ui, "Blok_Issled_Centr").With(
                ui.Picture(null, "Image_Issled_Centr", "sprites/icons/shield.png", new(0, 180, 80, 80)),
                ui.Localized(null, "Text_Issled_Centr", "prize.centre", new(0, 100, 540, 60), new(38) { Color = Ui.Ink }),
                ui.Localized(null, "Text_Issled_Centr_Hint", "prize.centre_hint", new(0, 40, 540, 50), ink with { Size = 28 }),
                ui.Column("Blok_Issled_Centr_Checks", Box.At(0, -165), 15,
                    Check(ui, "Button_Get_1", "prize.check_levels", "star", server.Click_Button_Get_1),
                    Check(ui, "Button_Get_2", "prize.check_pipes", "pipe", server.Click_Button_Get_2),
                    Check(ui, "Button_Get_3", "prize.check_game", "check", server.Click_Button_Get_3)))),
            server.Blok_GetMoney = Ui.Hidden(Block(ui, "Blok_GetMoney").With(
                ui.Localized(null, "Text_GetMoney_Hint", "prize.form_hint", new(0, 170, 540, 110), ink),
                email,
                password,
                claim,
                server.Text_Error_GetMoney = ui.Label(null, "Text_Error_GetMoney", "", new(0, -250, 540, 90), new(26) { Color = RefusalRed, Bold = false }))),
            server.Blok_Ok_GetMoney = Ui.Hidden(Block(ui, "Blok_Ok_GetMoney").With(
                ui.Picture(null, "Image_Ok_GetMoney", "sprites/icons/check.png", new(0, 150, 96, 96)),
                ui.Localized(null, "Text_Ok_GetMoney", "prize.ok", new(0, 30, 540, 130), new(34) { Color = Ui.Ink }),
                ui.Button(null, "Button_Once_Again_Make_Money", new(0, -200, 460, 96),
                    new(server.Click_Button_Once_Again_Make_Money) { Caption = "prize.again", Style = ButtonStyle.Purple, Icon = "refresh", CaptionSize = 30 }))),
            server.Panel_No_Statistic = Ui.Hidden(notice.With(
                ui.Localized(null, "Text_No_Statistic", "prize.no_statistic", new(0, 0, 500, 140), new(32) { Color = Ui.Cream }))),
            Ui.Hidden(ui.Node(null, "Counters_Get_Money")).With(
                server.Counter_Issled_Centr = ui.Label(null, "Counter_Issled_Centr", "0", new(10, 10))));

        // Slot 2 of the corner buttons is the inner one on the right, at x 190; the new-game
        // button takes slot 3.
        server.Panel_Get_Money = panel;
        PromoPanels.CornerButton(ui, server.Panel_Progress, 2, "Button_Get_Money", server.Click_Button_Get_Money, "prize.button", "star", ButtonStyle.Purple);
        return panel;
    }

    /// <summary>One of the four blocks: the card's body below its title.</summary>
    static GameObject Block(Ui ui, string name) => ui.Node(null, name, new(0, -120, 600, 700));

    /// <summary>One of the research centre's three checks.</summary>
    static Button Check(Ui ui, string name, string captionKey, string icon, Action click) =>
        ui.Button(null, name, new(440, 90), new(click) { Caption = captionKey, Style = ButtonStyle.Blue, Icon = icon, CaptionSize = 30 });

}
