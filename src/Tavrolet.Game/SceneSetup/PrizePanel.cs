using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The prize claim on the account screen: one card with four blocks shown one at a time (information,
/// research centre, claim form, confirmation) and the no-statistics notice over them.
/// </summary>
public static class PrizePanel
{
    static readonly Color RefusalRed = Color.FromRgb(0xC62839);

    /// <summary>Builds Panel_Get_Money under the account screen, hidden, and fills the controller's prize fields.</summary>
    public static GameObject Build(Ui ui, Server server)
    {
        var accountScreen = server.Scene_Progress;
        var panel = ui.Panel(accountScreen, "Panel_Get_Money", new(0, 0, 640, 1000));
        ui.Picture(panel, "Image_Get_Money", "sprites/icons/trophy.png", new(0, 400, 96, 96));
        ui.Localized(panel, "Text_Get_Money_Title", "prize.title", new(0, 310, 560, 70), new(46) { Color = Ui.Ink });
        ui.CloseButton(panel, "Button_Close_Panel_Get_Money", server.Click_Button_Close_Panel_Get_Money);

        var info = Block(ui, panel, "Blok_Info_Get_Money");
        ui.Localized(info, "Text_Info_Get_Money", "prize.info", new(0, 170, 540, 300), new(30) { Color = Ui.Ink, Bold = false });
        ui.Button(info, "Button_Proceed_GetMoney", new(0, -170, 420, 96), new(server.Click_Button_Proceed_GetMoney) { Caption = "prize.proceed", Icon = "play" });

        var centre = Ui.Hidden(Block(ui, panel, "Blok_Issled_Centr"));
        ui.Picture(centre, "Image_Issled_Centr", "sprites/icons/shield.png", new(0, 180, 80, 80));
        ui.Localized(centre, "Text_Issled_Centr", "prize.centre", new(0, 100, 540, 60), new(38) { Color = Ui.Ink });
        ui.Localized(centre, "Text_Issled_Centr_Hint", "prize.centre_hint", new(0, 40, 540, 50), new(28) { Color = Ui.Ink, Bold = false });
        centre.With(ui.Column("Blok_Issled_Centr_Checks", Box.At(0, -165), 15,
            Check(ui, "Button_Get_1", "prize.check_levels", "star", server.Click_Button_Get_1),
            Check(ui, "Button_Get_2", "prize.check_pipes", "pipe", server.Click_Button_Get_2),
            Check(ui, "Button_Get_3", "prize.check_game", "check", server.Click_Button_Get_3)));

        var form = Ui.Hidden(Block(ui, panel, "Blok_GetMoney"));
        ui.Localized(form, "Text_GetMoney_Hint", "prize.form_hint", new(0, 170, 540, 110), new(30) { Color = Ui.Ink, Bold = false });
        server.InputField_Email_GetMoney = ui.Input(form, "InputField_Email_GetMoney", new(0, 60, 520, 84), "prize.email");
        server.InputField_Email_GetMoney.characterLimit = FieldLimits.Email;
        server.InputField_Password_GetMoney = ui.Input(form, "InputField_Password_GetMoney", new(0, -40, 520, 84), "prize.password", masked: true);
        server.InputField_Password_GetMoney.characterLimit = FieldLimits.Password;
        server.InputField_Email_GetMoney.next = server.InputField_Password_GetMoney;
        server.InputField_Password_GetMoney.next = server.InputField_Email_GetMoney;
        var claim = ui.Button(form, "Button_GetMoney", new(0, -150, 420, 96), new(server.Click_Button_GetMoney) { Caption = "prize.claim", Style = ButtonStyle.Orange, Icon = "gift" });
        server.InputField_Email_GetMoney.submitButton = claim;
        server.InputField_Password_GetMoney.submitButton = claim;
        server.Text_Error_GetMoney = ui.Label(form, "Text_Error_GetMoney", "", new(0, -250, 540, 90), new(26) { Color = RefusalRed, Bold = false });

        var ok = Ui.Hidden(Block(ui, panel, "Blok_Ok_GetMoney"));
        ui.Picture(ok, "Image_Ok_GetMoney", "sprites/icons/check.png", new(0, 150, 96, 96));
        ui.Localized(ok, "Text_Ok_GetMoney", "prize.ok", new(0, 30, 540, 130), new(34) { Color = Ui.Ink });
        ui.Button(ok, "Button_Once_Again_Make_Money", new(0, -200, 460, 96), new(server.Click_Button_Once_Again_Make_Money) { Caption = "prize.again", Style = ButtonStyle.Purple, Icon = "refresh", CaptionSize = 30 });

        // The notice lies over the blocks and takes no clicks, so the research centre stays usable.
        var notice = Ui.Hidden(ui.Panel(panel, "Panel_No_Statistic", new(0, 195, 560, 150), dark: true));
        notice.GetComponent<Image>()!.raycastTarget = false;
        ui.Localized(notice, "Text_No_Statistic", "prize.no_statistic", new(0, 0, 500, 140), new(32) { Color = Ui.Cream });

        var counters = Ui.Hidden(ui.Node(panel, "Counters_Get_Money"));
        server.Counter_Issled_Centr = ui.Label(counters, "Counter_Issled_Centr", "0", new(0, 0, 10, 10));

        server.Panel_Get_Money = panel;
        server.Blok_Info_Get_Money = info;
        server.Blok_Issled_Centr = centre;
        server.Blok_GetMoney = form;
        server.Blok_Ok_GetMoney = ok;
        server.Panel_No_Statistic = notice;
        panel.SetActive(false);
        PromoPanels.CornerButton(ui, server.Panel_Progress, 2, "Button_Get_Money", server.Click_Button_Get_Money, "prize.button", "star", ButtonStyle.Purple);
        return panel;
    }

    /// <summary>One of the four blocks: the card's body below its title.</summary>
    static GameObject Block(Ui ui, GameObject panel, string name) => ui.Node(panel, name, 0, -120, 600, 700);

    /// <summary>One of the research centre's three checks.</summary>
    static Button Check(Ui ui, string name, string captionKey, string icon, Action click) =>
        ui.Button(null, name, new(440, 90), new(click) { Caption = captionKey, Style = ButtonStyle.Blue, Icon = icon, CaptionSize = 30 });

}
