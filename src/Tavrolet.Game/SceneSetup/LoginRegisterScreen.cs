using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The login/register screen (Scene_LoginRegister): the choice, the registration form, the login form,
/// and beneath them the promo-code step a new account sees once the registration form closes.
/// Each form covers the whole screen, so the promo-code panels only show when no form is up.
/// </summary>
public static class LoginRegisterScreen
{
    /// <summary>Height of the promo-code step's card; the entry card sits beneath it.</summary>
    public const float PromoStepY = 160;

    public static void Build(Ui ui, GameObject screen, Server server)
    {
        LoadingScreen.Background(ui, screen, "LoginRegister_Background", "sprites/bg_2.png");

        // ---- promo-code step (beneath the forms) ----
        var ok = Ui.Hidden(ui.Panel(screen, "Panel_Input_Ok_PromoCode", new(600, 520))).With(
            ui.Picture(null, "Panel_Input_Ok_PromoCode_Icon", "sprites/icons/check.png", new(0, 150, 110, 110)),
            ui.Localized(null, "Text_Input_Ok_PromoCode", "register.promo_done", new(0, 10, 520, 140), new(34)),
            ContinueButton(ui, "Button_Continue_Game_Ok", -170, server.Click_Button_Continue_Game_2));

        // Raised so that the promo-code card below it (PromoPanels) has room above the screen's bottom edge.
        var promo = Ui.Hidden(ui.Panel(screen, "Panel_Input_Promocod", new(0, PromoStepY, 600, 540))).With(
            ui.Picture(null, "Panel_Input_Promocod_Icon", "sprites/icons/gift.png", new(0, 175, 110, 110)),
            ui.Localized(null, "Text_Register_Done", "register.done", new(0, 85, 520, 70), new(42)),
            ui.Localized(null, "Text_Promocod_Later", "register.promo_later", new(0, -25, 520, 140), new(30) { Bold = false }),
            ContinueButton(ui, "Button_Skip_Promocod", -190, server.Click_Button_Continue_Game));

        // The accepted code's way on: the account controller's start panel, which it shows with this card.
        var start = Ui.Hidden(ui.Node(null, "Panel_Start_Game", new(0, -120, 420, 96))).With(
            ui.Button(null, "Button_Start_Game_Progress", new(420, 96),
                new(server.Click_Button_Start_Game) { Caption = "register.continue", Icon = "play" }));
        server.Panel_Start_Game = start;
        var accepted = Ui.Hidden(ui.Panel(screen, "Panel_Input_Promocod_Ok", new(600, 420))).With(
            ui.Picture(null, "Panel_Input_Promocod_Ok_Icon", "sprites/icons/check.png", new(0, 110, 110, 110)),
            start);

        // ---- the choice ----
        var choice = Cover(ui, screen, "Panel_Login_Register").With(
            ui.Picture(null, "Login_Register_Icon", "sprites/icons/user.png", new(0, 400, 140, 140)),
            ui.Localized(null, "Text_Login_Register_Title", "account.title", new(0, 270, 640, 80), new(54) { Color = Color.White }),
            ui.Localized(null, "Text_Login_Register_Hint", "account.hint", new(0, 130, 600, 180), new(32) { Color = Ui.Cream, Bold = false }),
            ui.Column("Panel_Login_Register_Buttons", Box.At(0, -130), 30,
                ui.Button(null, "Button_Login", new(480, 110),
                    new(server.Click_Button_Login) { Caption = "account.login", Style = ButtonStyle.Blue, Icon = "user", CaptionSize = 40 }),
                ui.Button(null, "Button_Registration_Open", new(480, 110),
                    new(server.Click_Button_Registration) { Caption = "account.register", Icon = "star", CaptionSize = 40 })),
            ui.Button(null, "Button_Close_Login_Register", new(0, -400, 340, 88),
                new(server.Click_Button_Close_Login_Register) { Caption = "account.later", Style = ButtonStyle.Grey, Icon = "back", CaptionSize = 32 }));

        // ---- registration form ----
        InputField country, email, password;
        Button signUp;
        var registration = Ui.Hidden(Cover(ui, screen, "Panel_Registration")).With(
            ui.Localized(null, "Text_Registration_Title", "register.title", new(0, 420, 640, 80), new(54) { Color = Color.White }),
            ui.Column("Panel_Registration_Fields", Box.At(0, 94), FieldSpacing,
                Field(ui, "InputField_User_Country", "register.country", FieldLimits.Country, server, masked: false, out country),
                Field(ui, "InputField_User_Email", "register.email", FieldLimits.Email, server, masked: false, out email),
                Field(ui, "InputField_User_Password", "register.password", FieldLimits.Password, server, masked: true, out password)),
            signUp = ui.Button(null, "Button_Registration", new(0, -250, 480, 110),
                new(server.Click_Button_Sign_Up) { Caption = "register.send", Icon = "check", CaptionSize = 34 }),
            BackButton(ui, "Button_Close_Registration", server.Click_Button_Close_Registration));
        Chain(signUp, country, email, password);
        ReadyWhenFilled(registration, server, country, email, password);

        // ---- login form ----
        InputField loginEmail, loginPassword;
        Button logIn;
        var login = Ui.Hidden(Cover(ui, screen, "Panel_Login_Game")).With(
            ui.Localized(null, "Text_Login_Title", "login.title", new(0, 420, 640, 80), new(54) { Color = Color.White }),
            ui.Column("Panel_Login_Game_Fields", Box.At(0, 119), FieldSpacing,
                Field(ui, "InputField_Login_User_Email", "register.email", FieldLimits.Email, server, masked: false, out loginEmail),
                Field(ui, "InputField_Login_User_Password", "register.password", FieldLimits.Password, server, masked: true, out loginPassword)),
            logIn = ui.Button(null, "Button_Login_User", new(0, -160, 480, 110),
                new(server.Click_Button_Login_User) { Caption = "login.send", Icon = "user", CaptionSize = 40 }),
            BackButton(ui, "Button_Close_Login_Game", server.Click_Button_Close_Login_Game));
        Chain(logIn, loginEmail, loginPassword);
        ReadyWhenFilled(login, server, loginEmail, loginPassword);

        server.Scene_LoginRegister = screen;
        server.Panel_Login_Register = choice;
        server.Panel_Registration = registration;
        server.Panel_Login_Game = login;
        server.Panel_Input_Promocod = promo;
        server.Panel_Input_Ok_PromoCode = ok;
        server.Panel_Input_Promocod_Ok = accepted;
        server.InputField_User_Country = country;
        server.InputField_User_Email = email;
        server.InputField_User_Password = password;
        server.InputField_Login_User_Email = loginEmail;
        server.InputField_Login_User_Password = loginPassword;
        server.Button_Registration = signUp;
        server.Button_Login_User = logIn;
    }

    /// <summary>A full-screen layer with the screen's own picture, so nothing beneath it shows or takes clicks.</summary>
    static GameObject Cover(Ui ui, GameObject screen, string name)
    {
        var cover = ui.Node(screen, name, 0, 0, 720, 1280);
        LoadingScreen.Background(ui, cover, name + "_Background", "sprites/bg_2.png", dim: 0.45f);
        return cover;
    }

    /// <summary>A form opened again with its text kept has its send button usable, as after selecting a field.</summary>
    static void ReadyWhenFilled(GameObject form, Server server, params InputField[] fields)
    {
        var ready = form.AddComponent<ReadyWhenFilled>();
        ready.fields = fields;
        ready.ready = server.InputField_Activ;
    }

    /// <summary>Room between one labelled field and the next.</summary>
    const float FieldSpacing = 14;

    /// <summary>A form field with its label above it, as one block of a form's column; it stops at the server's limit.</summary>
    static GameObject Field(Ui ui, string name, string labelKey, int maxLength, Server server, bool masked, out InputField field)
    {
        field = ui.Input(null, name, new(560, 88), labelKey, masked);
        field.characterLimit = maxLength;
        field.onSelect = server.InputField_Activ;
        field.onValueChanged = _ => server.InputField_Activ();
        var label = ui.Localized(null, name + "_Label", labelKey, new(560, 44), new(28) { Color = Ui.Cream, Align = TextAlign.Left });
        // On the label's line, at its right end: shown once the field is full.
        var limit = ui.Strings["field.limit"];
        string Count(string format) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, maxLength);
        var hint = ui.Label(label.gameObject, name + "_Limit", Count(limit.English), new(560, 44), new(22) { Color = Ui.Gold, Align = TextAlign.Right });
        Ui.Translate(hint, new(Count(limit.English), Count(limit.Ukrainian), Count(limit.Russian)));
        hint.gameObject.SetActive(false);
        var full = field.gameObject.AddComponent<FieldLimitHint>();
        (full.field, full.hint) = (field, hint.gameObject);
        return ui.Column(name + "_Block", Box.At(0, 0), 4, label, field);
    }

    static Button ContinueButton(Ui ui, string name, float y, Action click) =>
        ui.Button(null, name, new(0, y, 420, 96), new(click) { Caption = "register.continue", Icon = "play" });

    /// <summary>A form's way back, in the screen's top right corner; Esc presses it.</summary>
    static Button BackButton(Ui ui, string name, Action click) =>
        ui.Button(null, name, new(80, 80) { Anchor = Anchor.TopRight, X = -20, Y = -40 },
            new(click) { Style = ButtonStyle.Red, Icon = "back", Hotkey = ButtonHotkey.Escape });


    /// <summary>Tab goes round the form's fields; Enter presses its button.</summary>
    static void Chain(Button submit, params InputField[] fields)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i].next = fields[(i + 1) % fields.Length];
            fields[i].submitButton = submit;
        }
    }
}
