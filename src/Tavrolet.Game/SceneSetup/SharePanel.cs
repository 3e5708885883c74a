using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The account screen's share panel: the player's promo code, the invitation in the current
/// language, and the three actions — send, copy the invitation, copy the bare code.
/// </summary>
public static class SharePanel
{
    static readonly Color PromoAmber = Color.FromRgb(0x9A5B00);

    /// <summary>Builds Panel_Share under the account screen, hidden; <paramref name="close"/> is the account controller's close handler.</summary>
    public static Script_Share Build(Ui ui, GameObject accountScreen, Action close)
    {
        var panel = ui.Panel(accountScreen, "Panel_Share", new(0, 0, 640, 1060));
        var share = panel.AddComponent<Script_Share>();
        share.storeLink = ui.GameSettings.GameStoreLink;

        ui.Localized(panel, "Text_Share_Title", "share.title", new(0, 450, 440, 70), new(40) { Color = Ui.Ink });
        ui.Picture(panel, "Image_Share", "sprites/icons/gift.png", new(-230, 360, 80, 80));
        ui.Localized(panel, "Text_Share_Code_Hint", "share.code_hint", new(40, 380, 420, 44), new(28) { Color = Ui.Ink, Align = TextAlign.Left, Bold = false });
        // A deep amber: gold itself fades into the light card.
        share.Promo_Code = ui.Label(panel, "Promo_Code", "", new(40, 330, 420, 60), new(44) { Color = PromoAmber, Align = TextAlign.Left });

        var sheet = ui.Panel(panel, "Blok_Text_Copi", new(0, 60, 560, 420), dark: true);
        sheet.GetComponent<Image>()!.raycastTarget = false;
        share.Text_Copi = ui.Label(sheet, "Text_Copi", "", new(0, 0, 510, 380), new(24) { Color = Ui.Cream, Align = TextAlign.Left, Bold = false });

        // Wide enough for the Russian captions on one line.
        panel.With(ui.Column("Panel_Share_Buttons", Box.At(0, -330), 14,
            share.ButtonShare = ui.Button(null, "ButtonShare", new(540, 96),
                new(static () => { }) { Caption = "share.send", Icon = "share", CaptionSize = 30 }),
            share.Button_Copi_Text = ui.Button(null, "Button_Copi_Text", new(540, 96),
                new(share.Click_Button_Copi_Text) { Caption = "share.copy_text", Style = ButtonStyle.Blue, Icon = "copy", CaptionSize = 30 }),
            share.Button_Copi_Promo_Code = ui.Button(null, "Button_Copi_Promo_Code", new(540, 96),
                new(share.Click_Button_Copi_Promo_Code) { Caption = "share.copy_code", Style = ButtonStyle.Blue, Icon = "copy", CaptionSize = 30 })));
        // Over the invitation, when no mail program took it: the copy is the way on.
        var noMail = share.Panel_No_Mail = ui.Panel(panel, "Panel_No_Mail", new(0, 60, 560, 420), dark: true);
        // Opaque, so the invitation under it does not show through the notice.
        noMail.GetRequiredComponent<Image>().texture = ui.Tex("sprites/ui/panel_dark_solid.png");
        ui.Localized(noMail, "Text_No_Mail", "share.no_mail", new(0, 60, 480, 220), new(30) { Color = Ui.Cream, Bold = false });
        share.Button_Copi_Instead = ui.Button(noMail, "Button_Copi_Instead", new(0, -130, 480, 96),
            new(share.Click_Button_Copi_Text) { Caption = "share.copy_text", Style = ButtonStyle.Blue, Icon = "copy", CaptionSize = 30 });
        noMail.SetActive(false);
        ui.CloseButton(panel, "Button_Close_Panel_Share", close);
        panel.SetActive(false);
        return share;
    }

    /// <summary>Adds the share panel and its opener to the account screen.</summary>
    public static Script_Share Build(Ui ui, Server server)
    {
        var share = Build(ui, server.Scene_Progress, server.Click_Button_Close_Panel_Share);
        server.Panel_Share = share.gameObject;
        var opener = PromoPanels.CornerButton(ui, server.Panel_Progress, 1, "Button_Share", server.Click_Button_Share, "share.button", "share", ButtonStyle.Green);
        Wire(share, opener);
        return share;
    }

    /// <summary>The button that opens the panel also refreshes the code shown on it.</summary>
    public static void Wire(Script_Share share, Button opener) => opener.AddListener(share.Click_Button_Share);
}
