using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The promo-code places and the bonus-lives controls: the entry under the promo-code step of the
/// login/register screen, the account screen's promo panel, and the collect buttons on the account
/// panel and in the menu. Also the row of small buttons at the top of the account screen's home view
/// that open the referral and prize panels.
/// </summary>
public static class PromoPanels
{
    /// <summary>Adds both promo-code places and binds the bonus-lives buttons; runs after the account screens are built.</summary>
    public static void Build(Ui ui, Server server)
    {
        BuildFirstPlace(ui, server, server.Panel_Input_Promocod, server.Panel_Input_Promocod_Ok);
        BuildSecondPlace(ui, server, server.Scene_Progress);
        server.Button_Get_Bonus_Lifes.AddListener(server.Click_Button_Get_Bonus_Lifes);
        server.Button_Life_Bonus.AddListener(server.Click_Button_Get_Bonus_Lifes);
    }

    /// <summary>A card below the promo-code step with the field and the send button; a line on the accepted notice.</summary>
    static void BuildFirstPlace(Ui ui, Server server, GameObject step, GameObject accepted)
    {
        // Centred 330 below the canvas centre, 50 clear of the step's card.
        step.With(
            ui.Panel(null, "Blok_Input_Promocod", new(0, -330 - LoginRegisterScreen.PromoStepY, 600, 340)).With(
                ui.Localized(null, "Text_Input_Promocod_Hint", "promo.hint", new(0, 105, 540, 80), new(28) { Color = Ui.Ink, Bold = false }),
                server.InputField_PromoCode_Drugoy_Igrok = CodeField(ui, null, "InputField_PromoCode_Drugoy_Igrok", 15, server),
                server.Button_Activation_Promocod = SendButton(ui, null, "Button_Activation_Promocod", -95,
                    server.Click_Button_Activation_Promocod, server.InputField_PromoCode_Drugoy_Igrok)));

        accepted.With(ui.Localized(null, "Text_Input_Promocod_Ok", "promo.accepted", new(0, -5, 540, 100), new(32) { Color = Ui.Ink }));
    }

    /// <summary>Panel_PromoCode: the entry, or the done notice once a code was accepted.</summary>
    static void BuildSecondPlace(Ui ui, Server server, GameObject accountScreen)
    {
        server.Panel_PromoCode = Ui.Hidden(ui.Panel(accountScreen, "Panel_PromoCode", new(640, 700))).With(
            ui.Picture(null, "Image_PromoCode", "sprites/icons/gift.png", new(0, 240, 100, 100)),
            ui.Localized(null, "Text_PromoCode_Title", "promo.title", new(0, 145, 520, 70), new(46)),
            ui.CloseButton(null, "Button_Close_Panel_PromoCode", server.Click_Button_Close_Panel_PromoCode),
            server.Panel_Input_PromoCode = ui.Node(null, "Panel_Input_PromoCode", new(0, -95, 600, 460)).With(
                ui.Localized(null, "Text_Input_PromoCode_Hint", "promo.hint", new(0, 130, 540, 100), new(30) { Bold = false }),
                server.InputField_PromoCode_Drugoy_Igrok_2 = CodeField(ui, null, "InputField_PromoCode_Drugoy_Igrok_2", 10, server),
                server.Button_Activation_Promocod_2 = SendButton(ui, null, "Button_Activation_Promocod_2", -110,
                    server.Click_Button_Activation_Promocod_2, server.InputField_PromoCode_Drugoy_Igrok_2)),
            // In place of the entry once a code was accepted.
            server.Panel_PromoCode_Ok = Ui.Hidden(ui.Node(null, "Panel_PromoCode_Ok", new(0, -95, 600, 460))).With(
                ui.Picture(null, "Image_PromoCode_Ok", "sprites/icons/check.png", new(0, 110, 100, 100)),
                ui.Localized(null, "Text_PromoCode_Ok", "promo.done", new(0, -50, 540, 180), new(32))));

        CornerButton(ui, server.Panel_Progress, 0, "Button_PromoCode", server.Click_Button_PromoCode, "promo.button", "gift", ButtonStyle.Orange);
    }

    static InputField CodeField(Ui ui, GameObject? parent, string name, float y, Server server)
    {
        var field = ui.Input(parent, name, new(0, y, 520, 84), "promo.placeholder");
        field.characterLimit = FieldLimits.PromoCode;
        field.onSelect = server.InputField_Activ;
        field.onValueChanged = _ => server.InputField_Activ();
        return field;
    }

    static Button SendButton(Ui ui, GameObject? parent, string name, float y, Action click, InputField field)
    {
        var send = ui.Button(parent, name, new(0, y, 380, 84), new(click) { Caption = "promo.activate", Icon = "check", CaptionSize = 32 });
        field.submitButton = send;
        return send;
    }

    static readonly float[] CornerX = [-300, -190, 190, 300];

    /// <summary>
    /// One of four small captioned buttons in the top corners of the account screen's home view
    /// <paramref name="home"/> (slots 0 and 1 on the left, 2 and 3 on the right), beside the title.
    /// </summary>
    public static Button CornerButton(Ui ui, GameObject home, int slot, string name, Action click, string captionKey, string icon, ButtonStyle style)
    {
        var caption = ui.Localized(null, name + "_Caption", captionKey, new(106, 34), new(19) { Color = Color.White });
        caption.outlineWidth = 2;
        caption.outlineColor = Ui.Ink;
        // The button's top 14 below the view's top edge, its caption 4 beneath it.
        var button = ui.Button(null, name, new(88, 88), new(click) { Style = style, Icon = icon });
        home.With(ui.Column(name + "_Slot", Box.At(CornerX[slot], -14) with { Anchor = Anchor.Top }, 4, button, caption));
        return button;
    }
}
