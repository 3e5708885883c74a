using System.Collections;
using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// The share panel: shows the player's promo code and the invitation in the stored language, sends
/// the invitation through the platform's share sheet, copies it, or copies the bare code. Every
/// invitation is the part before the code, the code, and the part after it ending in the store link.
/// </summary>
public sealed class Script_Share : Component
{
    public Button ButtonShare = null!;
    public Button Button_Copi_Text = null!;
    public Button Button_Copi_Promo_Code = null!;
    public Text Text_Copi = null!;
    public Text Promo_Code = null!;

    /// <summary>
    /// Whether the window has the input focus, as last heard. It starts true: the panel is only ever
    /// reached by a click, so a share started from it never waits for a focus the window already has.
    /// </summary>
    public bool isFocus = true;

    public bool isProcessing;
    public string language = "";

    /// <summary>The game's own store page (a build setting), the end of every invitation.</summary>
    public string storeLink = "";

    /// <summary>Shown when no program took the invitation: says so and offers the copy instead.</summary>
    public GameObject? Panel_No_Mail;
    public Button? Button_Copi_Instead;

    const string ChooserTitle = "Good Game";

    // The texts are the game's copy as written, spaces included (some lead, double or trail on purpose).
    // Index 0 = "EN", 1 = "UA", 2 = "RU".

    /// <summary>Shown in Text_Copi; the store link ends the text.</summary>
    static readonly Invitation[] Shown =
    [
        new("Very good and interesting game. Captivates from the first minute. The player who completes all levels will receive a cash prize. Download the game from Google Play, activate the promo code: ",
            " and you will receive an additional 10 lives as a gift. You can install the game for free at the link: ", ""),
        new("Дуже хороша і цікава гра. Захоплює з перших хвилин. Гравець, який пройде всі рівні, отримає грошовий приз. Завантажте гру з Google Play, активуйте промокод: ",
            " і отримайте додаткові 10 життів у подарунок. Безкоштовно встановити гру можна за посиланням: ", ""),
        new("Очень хорошая и интересная игра. Завораживает с первой минуты. Игрок, прошедший все уровни, получит денежный приз. Скачайте игру из Google Play, активируйте промокод: ",
            " и получите дополнительно 10 жизней в подарок. Установить игру бесплатно можно по ссылке: ", ""),
    ];

    /// <summary>Copied to the clipboard; one space follows the store link.</summary>
    static readonly Invitation[] Copied =
    [
        new(" Very good and interesting game. Captivates from the first minute. The player who completes all levels will receive a cash prize.  Download the game from Google Play, activate the promo code: ",
            " and you will receive an additional 10 lives as a gift.  You can install the game for free at the link:  ", " "),
        new("Дуже хороша і цікава гра. Захоплює з першої хвилини. Гравець, який пройде всі рівні, отримає грошовий приз.  Завантажте гру з Google Play, активуйте промокод: ",
            " і ви отримаєте додаткові 10 життів у подарунок.  Безкоштовно встановити гру можна за посиланням:  ", " "),
        new(" Очень хорошая и интересная игра. Увлекает с первой минуты. Игрок, прошедший все уровни, получит денежный приз. Скачай игру с Google Play, активируй промокод: ",
            " и получишь дополнительно 10 жизней в подарок. Установить игру бесплатно можно по ссылке:  ", " "),
    ];

    /// <summary>Subjects of the shared invitation.</summary>
    static readonly string[] SharedSubjects =
    [
        " Very good and interesting game.  ",
        "Дуже хороша і цікава гра. ",
        "Очень хорошая и интересная игра.",
    ];

    /// <summary>Sent through the share sheet: its own opening, the copied ending.</summary>
    static readonly Invitation[] Shared =
    [
        Copied[0] with { Before = "  Very good and interesting game. Captivates from the first minute. The player who completes all levels will receive a cash prize.  Download the game from Google Play, activate the promo code: " },
        Copied[1] with { Before = " Дуже хороша і цікава гра. Захоплює з першої хвилини. Гравець, який пройде всі рівні, отримає грошовий приз.  Завантажте гру з Google Play, активуйте промокод: " },
        Copied[2] with { Before = "Очень хорошая и интересная игра. Увлекает с первой минуты. Игрок, прошедший все уровни, получит денежный приз. Скачай игру с Google Play, активируй промокод: " },
    ];

    /// <summary>The copy's log line, in the game's language.</summary>
    static readonly string[] CopiedLogLines = ["Text copied.", "Текст скопійовано.", "Текст скопирован."];

    YieldInstruction? _untilFocused;
    [Resolved(Optional = true)] IShareSheet? _shareSheet = null;
    [Resolved(Optional = true)] IClipboard? _clipboard = null;

    protected override void OnEnable()
    {
        Panel_No_Mail?.SetActive(false);
        ButtonShare.AddListener(ShareText);
        if (Scene.Settings.HasKey("UserPromocod"))
            Promo_Code.text = WithoutSpaces(Scene.Settings.GetString("UserPromocod"));
        language = Scene.Settings.GetString("Lang");
        int i = LanguageIndex(language);
        if (i >= 0) Text_Copi.text = Shown[i].Around(Promo_Code.text, storeLink);
    }

    // Switching the panel off ends the share routine before it could clear the flag; without this the
    // share button would stay dead until the next reload.
    protected override void OnDisable() => isProcessing = false;

    protected override void OnApplicationFocus(bool hasFocus) => isFocus = hasFocus;

    public void Click_Button_Share()
    {
        language = Scene.Settings.GetString("Lang");
        Promo_Code.text = WithoutSpaces(Scene.Settings.GetString("UserPromocod"));
    }

    public void Click_Button_Copi_Text()
    {
        Panel_No_Mail?.SetActive(false);
        language = Scene.Settings.GetString("Lang");
        int i = LanguageIndex(language);
        if (i < 0) return;
        CopyToClipboard(Copied[i].Around(Promo_Code.text, storeLink));
        Scene.Log.Info(CopiedLogLines[i]);
    }

    public void Click_Button_Copi_Promo_Code()
    {
        CopyToClipboard(Promo_Code.text);
        Scene.Log.Info("Promo code copied.");
    }

    public void ShareText()
    {
        Scene.Log.Info("The function worked.");
        if (!isProcessing) StartRoutine(ShareTextInAnroid());
    }

    /// <summary>Opens the share sheet, then waits for the window to have the focus again.</summary>
    public IEnumerator ShareTextInAnroid()
    {
        language = Scene.Settings.GetString("Lang");
        int i = LanguageIndex(language);
        if (i >= 0)
        {
            var text = Shared[i].Around(Promo_Code.text, storeLink);
            isProcessing = true;
            Panel_No_Mail?.SetActive(false);
            var sheet = _shareSheet;
            Handover handover;
            if (sheet != null) handover = sheet.Share(ChooserTitle, SharedSubjects[i], text);
            else
            {
                Scene.Log.Error("share: this platform has no share sheet");
                handover = Handover.Failed("There is no share sheet.");
            }
            if (!handover.IsComplete) yield return handover;
            // Nothing took the invitation: say so, and offer the copy in its place.
            if (!handover.WasTaken) Panel_No_Mail?.SetActive(true);
        }
        yield return _untilFocused ??= Wait.Until(() => isFocus);
        isProcessing = false;
    }

    void CopyToClipboard(string text)
    {
        var clipboard = _clipboard;
        if (clipboard == null) Scene.Log.Error("share: this platform has no clipboard");
        else clipboard.SetText(text);
    }

    /// <summary>Exactly the three codes, in this order; anything else (such as "None") is no language.</summary>
    static int LanguageIndex(string language) =>
        language == "EN" ? 0 : language == "UA" ? 1 : language == "RU" ? 2 : -1;

    static string WithoutSpaces(string code) => code.Replace(" ", "", StringComparison.Ordinal);

    /// <summary>The text before the code, the text after it up to the store link, and what follows the link.</summary>
    readonly record struct Invitation(string Before, string After, string AfterLink)
    {
        public string Around(string code, string storeLink) => string.Concat(Before, code, After, storeLink + AfterLink);
    }
}
