using Tavrolet.Engine;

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
        var ok = ui.Panel(screen, "Panel_Input_Ok_PromoCode", new(0, 0, 600, 520));
        ui.Picture(ok, "Panel_Input_Ok_PromoCode_Icon", "sprites/icons/check.png", new(0, 150, 110, 110));
        ui.Localized(ok, "Text_Input_Ok_PromoCode", "register.promo_done", new(0, 10, 520, 140), new(34));
        ui.Button(ok, "Button_Continue_Game_Ok", new(0, -170, 420, 96), new(server.Click_Button_Continue_Game_2) { Caption = "register.continue", Icon = "play" });
        ok.SetActive(false);

        // Raised so that the promo-code card below it (PromoPanels) has room above the screen's bottom edge.
        var promo = ui.Panel(screen, "Panel_Input_Promocod", new(0, PromoStepY, 600, 540));
        ui.Picture(promo, "Panel_Input_Promocod_Icon", "sprites/icons/gift.png", new(0, 175, 110, 110));
        ui.Localized(promo, "Text_Register_Done", "register.done", new(0, 85, 520, 70), new(42));
        ui.Localized(promo, "Text_Promocod_Later", "register.promo_later", new(0, -25, 520, 140), new(30) { Bold = false });
        ui.Button(promo, "Button_Skip_Promocod", new(0, -190, 420, 96), new(server.Click_Button_Continue_Game) { Caption = "register.continue", Icon = "play" });
        promo.SetActive(false);

        var accepted = ui.Panel(screen, "Panel_Input_Promocod_Ok", new(0, 0, 600, 420));
        ui.Picture(accepted, "Panel_Input_Promocod_Ok_Icon", "sprites/icons/check.png", new(0, 110, 110, 110));
        // The accepted code's way on: the account controller's start panel, which it shows with this card.
        var start = ui.Node(accepted, "Panel_Start_Game", new(0, -120, 420, 96));
        ui.Button(start, "Button_Start_Game_Progress", new(420, 96), new(server.Click_Button_Start_Game) { Caption = "register.continue", Icon = "play" });
        start.SetActive(false);
        server.Panel_Start_Game = start;
        accepted.SetActive(false);

        // ---- the choice ----
        var choice = Cover(ui, screen, "Panel_Login_Register");
        ui.Picture(choice, "Login_Register_Icon", "sprites/icons/user.png", new(0, 400, 140, 140));
        ui.Localized(choice, "Text_Login_Register_Title", "account.title", new(0, 270, 640, 80), new(54) { Color = Color.White });
        ui.Localized(choice, "Text_Login_Register_Hint", "account.hint", new(0, 130, 600, 180), new(32) { Color = Ui.Cream, Bold = false });
        ui.Button(choice, "Button_Login", new(0, -60, 480, 110), new(server.Click_Button_Login) { Caption = "account.login", Style = ButtonStyle.Blue, Icon = "user", CaptionSize = 40 });
        ui.Button(choice, "Button_Registration_Open", new(0, -200, 480, 110), new(server.Click_Button_Registration) { Caption = "account.register", Icon = "star", CaptionSize = 40 });
        ui.Button(choice, "Button_Close_Login_Register", new(0, -400, 340, 88), new(server.Click_Button_Close_Login_Register) { Caption = "account.later", Style = ButtonStyle.Grey, Icon = "back", CaptionSize = 32 });

        // ---- registration form ----
        var registration = Cover(ui, screen, "Panel_Registration");
        ui.Localized(registration, "Text_Registration_Title", "register.title", new(0, 420, 640, 80), new(54) { Color = Color.White });
        var country = Field(ui, registration, "InputField_User_Country", 220, "register.country", server, masked: false);
        var email = Field(ui, registration, "InputField_User_Email", 70, "register.email", server, masked: false);
        var password = Field(ui, registration, "InputField_User_Password", -80, "register.password", server, masked: true);
        var signUp = ui.Button(registration, "Button_Registration", new(0, -250, 480, 110), new(server.Click_Button_Sign_Up) { Caption = "register.send", Icon = "check", CaptionSize = 34 });
        Chain(signUp, country, email, password);
        ui.Button(registration, "Button_Close_Registration", new(300, 560, 80, 80), new(server.Click_Button_Close_Registration) { Style = ButtonStyle.Red, Icon = "back" }).hotkey = ButtonHotkey.Escape;
        registration.SetActive(false);

        // ---- login form ----
        var login = Cover(ui, screen, "Panel_Login_Game");
        ui.Localized(login, "Text_Login_Title", "login.title", new(0, 420, 640, 80), new(54) { Color = Color.White });
        var loginEmail = Field(ui, login, "InputField_Login_User_Email", 170, "register.email", server, masked: false);
        var loginPassword = Field(ui, login, "InputField_Login_User_Password", 20, "register.password", server, masked: true);
        var logIn = ui.Button(login, "Button_Login_User", new(0, -160, 480, 110), new(server.Click_Button_Login_User) { Caption = "login.send", Icon = "user", CaptionSize = 40 });
        Chain(logIn, loginEmail, loginPassword);
        ui.Button(login, "Button_Close_Login_Game", new(300, 560, 80, 80), new(server.Click_Button_Close_Login_Game) { Style = ButtonStyle.Red, Icon = "back" }).hotkey = ButtonHotkey.Escape;
        login.SetActive(false);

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

    static InputField Field(Ui ui, GameObject form, string name, float y, string labelKey, Server server, bool masked)
    {
        ui.Localized(form, name + "_Label", labelKey, new(0, y + 70, 560, 44), new(28) { Color = Ui.Cream, Align = TextAlign.Left });
        var field = ui.Input(form, name, new(0, y, 560, 88), labelKey, masked);
        field.characterLimit = 128;
        field.onSelect = server.InputField_Activ;
        field.onValueChanged = _ => server.InputField_Activ();
        return field;
    }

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
