using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>The account controller's side of the request frame: posting, the error report, the full record apply.</summary>
public sealed partial class Server
{
    /// <summary>What a flow adds to the full record apply just before its hack-flag step.</summary>
    [Flags]
    enum RecordExtras
    {
        None = 0,
        /// <summary>Counter_Register_OK and "CountRegisterOK" become 1.</summary>
        SignedIn = 1,
        /// <summary>The three display figures get new random values.</summary>
        NewFigures = 2,
    }

    /// <summary>Told of each request as it is sent (the scene marks the button that sent it as busy).</summary>
    public Action<HttpFormRequest>? RequestSent;

    HttpFormRequest Post(string endpoint, KeyValuePair<string, string>[] form)
    {
        var request = RequestFrame.Post(_poster, Scene.Settings, rootURL, endpoint, form);
        RequestSent?.Invoke(request);
        return request;
    }

    static KeyValuePair<string, string> Field(string name, string value) => new(name, value);

    /// <summary>The e-mail and password of the stored account.</summary>
    KeyValuePair<string, string>[] StoredAccountForm() =>
        [Field(FormFields.UserEmail, StoredEmail), Field(FormFields.UserPassword, StoredPassword)];

    /// <summary>
    /// The frame's default failure steps: a transport failure shows the client's error text, a refusal the
    /// whole reply. True when the reply is a success, so the flow's own success steps follow.
    /// </summary>
    bool SucceededElseReport(HttpFormRequest request)
    {
        switch (RequestFrame.Judge(request))
        {
            case ReplyKind.TransportFailure:
                ErrorReport(RequestFrame.TransportError(request));
                return false;
            case ReplyKind.Refusal:
                ErrorReport(request.Text);
                return false;
            default:
                return true;
        }
    }

    /// <summary>The error report: the text in errorMessage and Text_Error, Panel_Error shown.</summary>
    void ErrorReport(string text)
    {
        errorMessage = text;
        RequestFrame.ErrorReport(Panel_Error, Text_Error, errorMessage);
    }

    /// <summary>
    /// Copies a success reply into the account fields, the settings, the credential storage and the labels.
    /// Every element is checked and converted before anything is written; a reply that is too short or has
    /// a non-number where a number belongs changes nothing and shows the error report instead.
    /// </summary>
    /// <returns>Whether the record was applied (the flow's own success steps follow only then).</returns>
    bool FullRecordApply(string reply, UserRecordKind kind = UserRecordKind.Full, RecordExtras extras = RecordExtras.None)
    {
        if (!UserRecord.TryParse(reply, kind, out var r, out var problem))
        {
            Scene.Log.Error($"Server: a success reply could not be read as a user record ({problem})");
            ErrorReport(BadReplyText());
            return false;
        }
        bool full = kind == UserRecordKind.Full;

        // 1. account fields
        userEmail = r.Email;
        userPromokod = r.PromoCode;
        userPassword = r.Password;
        userLevelgame = r.Level.Text;
        userLifesgame = r.Lives.Text;
        userCountertruba = r.Pipes.Text;
        userCountertrubalevel = r.PipeTarget.Text;
        userTotalinstallpromocod = r.PromoInstalls.Text;
        userTotalbonuslifes = r.BonusLivesTotal.Text;
        userRealbonuslifes = r.BonusLivesAvailable.Text;
        userCounterpromcoddrugogoigroka = r.EnteredOtherPromoCode.Text;
        if (full)
        {
            userHackgame = r.HackFlag.Text;
            userTotalcountertruba = r.SpawnTimerTotal.Text;
        }

        // 2. was done by TryParse. 3. stored account
        var settings = Scene.Settings;
        settings.SetString("UserEmail", r.Email);
        settings.SetString("UserPromocod", r.PromoCode);
        _credentials.Set("UserPassword", r.Password);
        settings.SetString("CounterPromocodDrugogoIgroka", RequestFrame.ToText(r.EnteredOtherPromoCode.Value));
        settings.Save();

        // 4. labels
        Game_Counter_Level.SetFloat(r.Level.Value);
        Game_Counter_Life.SetFloat(r.Lives.Value);
        Game_Counter_Truba.SetFloat(r.Pipes.Value);
        Game_Counter_Truba_Level.SetFloat(r.PipeTarget.Value);
        Kabinet_Total_Install_Promocod.SetFloat(r.PromoInstalls.Value);
        Kabinet_Total_Bonus_Lifes.SetFloat(r.BonusLivesTotal.Value);
        Kabinet_Avail_Bonus_Lifes.SetFloat(r.BonusLivesAvailable.Value);
        Kabinet_Get_Bonus_Lifes.SetFloat(r.BonusLivesAvailable.Value);
        if (full)
        {
            Total_Counter_Truba.SetFloat(r.SpawnTimerTotal.Value);
            Timer_Pusk_Truba.SetFloat(r.SpawnTimerTotal.Value);
        }

        // 5. copies of the counters
        var lives = RequestFrame.ToText(r.Lives.Value);
        var pipes = RequestFrame.ToText(r.Pipes.Value);
        settings.SetString("CounterLife", lives);
        settings.SetString("CounterLifeControl", lives);
        settings.SetString("CounterTruba", pipes);
        settings.SetString("CounterTrubaControl", pipes);
        settings.Save();

        if ((extras & RecordExtras.SignedIn) != 0) StoreRegisterOK(1);
        if ((extras & RecordExtras.NewFigures) != 0) NewFigures();

        // 6. hack flag
        if (full) Panel_Hack_Game.SetActive(Rules.ShutsGame(r.HackFlag.Value));

        _recordApplied = true;
        return true;
    }

    /// <summary>Three display figures: 49–59, 40–49 and 48–59, both ends included (Range excludes its upper bound).</summary>
    void NewFigures()
    {
        var random = Scene.Random;
        Counter_Is_1.SetInt(random.Range(49, 60));
        Counter_Is_2.SetInt(random.Range(40, 50));
        Counter_Is_3.SetInt(random.Range(48, 60));
    }

    string BadReplyText() => Scene.Settings.GetString("Lang") switch
    {
        "UA" when textBadReplyUkraine.Length > 0 => textBadReplyUkraine,
        "RU" when textBadReplyRussian.Length > 0 => textBadReplyRussian,
        _ => textBadReplyEnglish.Length > 0 ? textBadReplyEnglish : "The game server sent a reply the game cannot read.",
    };
}
