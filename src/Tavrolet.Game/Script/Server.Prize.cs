using System.Collections;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>
/// The prize claim: an information block, the research centre that checks the game was completed,
/// the claim form (e-mail and password as typed) and the confirmation. A player who has not
/// completed level 10 with all its pipes sees the no-statistics notice for about two seconds.
/// </summary>
public sealed partial class Server
{
    public GameObject Panel_Get_Money = null!;
    public GameObject Blok_Info_Get_Money = null!;
    public GameObject Blok_Issled_Centr = null!;
    public GameObject Blok_GetMoney = null!;
    public GameObject Blok_Ok_GetMoney = null!;
    public GameObject Panel_No_Statistic = null!;
    public InputField InputField_Email_GetMoney = null!;
    public InputField InputField_Password_GetMoney = null!;
    /// <summary>Seconds the no-statistics notice has been shown (decimal text, "0" at rest).</summary>
    public Text Counter_Issled_Centr = null!;
    /// <summary>The claim form's own line for a refusal, since the error panel stays hidden there.</summary>
    public Text? Text_Error_GetMoney;

    static readonly YieldInstruction NoticeTick = Wait.RealSeconds(1f);
    const float NoticeSeconds = 3f;

    public void Click_Button_Get_Money()
    {
        OpenPrizePanel();
        Blok_Issled_Centr.SetActive(false);
        Blok_Info_Get_Money.SetActive(true);
    }

    public void Click_Button_Proceed_GetMoney()
    {
        OpenPrizePanel();
        Blok_Issled_Centr.SetActive(true);
        Blok_Info_Get_Money.SetActive(false);
    }

    void OpenPrizePanel()
    {
        Panel_Error.SetActive(false);
        Scene_Game.SetActive(false);
        Panel_Progress.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_Get_Money.SetActive(true);
        Blok_Ok_GetMoney.SetActive(false);
        Blok_GetMoney.SetActive(false);
    }

    // The research centre's three buttons run the same check.
    public void Click_Button_Get_1() => CompletionCheck();
    public void Click_Button_Get_2() => CompletionCheck();
    public void Click_Button_Get_3() => CompletionCheck();

    /// <summary>The notice starts first; a completed game stops it at once and opens the claim form.</summary>
    void CompletionCheck()
    {
        var notice = StartRoutine(BlokIssledCentr());
        // A label that is not a whole number ends the check here, and the notice runs its course.
        int pipes = Counter.Int(Game_Counter_Truba);
        int target = Counter.Int(Game_Counter_Truba_Level);
        int level = Counter.Int(Game_Counter_Level);
        bool complete = pipes == Rules.TargetOf(Rules.LevelCount) && target == Rules.TargetOf(Rules.LevelCount) && level == Rules.LevelCount;
        if (!complete) return;

        StopRoutine(notice);
        Panel_Error.SetActive(false);
        Panel_No_Statistic.SetActive(false);
        Blok_Ok_GetMoney.SetActive(false);
        Blok_GetMoney.SetActive(true);
        Blok_Issled_Centr.SetActive(false);
    }

    /// <summary>The no-statistics notice: shown after one real second, hidden once the counter reaches three.</summary>
    IEnumerator BlokIssledCentr()
    {
        while (true)
        {
            yield return NoticeTick;
            float seconds = Counter.Float(Counter_Issled_Centr) + 1f;
            Counter_Issled_Centr.SetFloat(seconds);
            Panel_No_Statistic.SetActive(true);
            if (seconds >= NoticeSeconds)
            {
                Panel_No_Statistic.SetActive(false);
                Counter_Issled_Centr.text = "0";
                yield break;
            }
        }
    }

    public void Click_Button_GetMoney()
    {
        Panel_Error.SetActive(false);
        StartRoutine(GetMoneyEnumerator());
    }

    public void Click_Button_Close_Panel_Get_Money()
    {
        Panel_Error.SetActive(false);
        Scene_Game.SetActive(false);
        Panel_Get_Money.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_Progress.SetActive(true);
    }

    /// <summary>Play for the prize again: the account's game data is deleted on the server and the game starts over.</summary>
    public void Click_Button_Once_Again_Make_Money()
    {
        StartRoutine(DeleteEnumerator());
        Panel_Error.SetActive(false);
        Scene.RequestReload();
    }

    /// <summary>Sends what the player typed on the claim form; only the "Success" marker of the reply is read.</summary>
    IEnumerator GetMoneyEnumerator()
    {
        if (Text_Error_GetMoney != null) Text_Error_GetMoney.text = "";
        using var request = Post(Endpoints.GetMoney,
        [
            Field(FormFields.UserEmail, InputField_Email_GetMoney.text),
            Field(FormFields.UserPassword, InputField_Password_GetMoney.text),
        ]);
        yield return request;

        switch (RequestFrame.Judge(request))
        {
            case ReplyKind.TransportFailure:
                ErrorReport(RequestFrame.TransportError(request));
                break;
            case ReplyKind.Refusal:
                Blok_GetMoney.SetActive(true);
                Blok_Ok_GetMoney.SetActive(false);
                errorMessage = request.Text;
                Text_Error.text = RequestFrame.ForDisplay(errorMessage);
                if (Text_Error_GetMoney != null) Text_Error_GetMoney.text = Text_Error.text;
                break;
            default:
                Blok_GetMoney.SetActive(false);
                Blok_Ok_GetMoney.SetActive(true);
                break;
        }
    }
}
