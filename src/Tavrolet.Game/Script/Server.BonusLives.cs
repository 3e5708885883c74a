using Tavrolet.Protocol;
using System.Collections;

namespace Tavrolet.Game;

/// <summary>
/// Bonus lives earned through the promo code, moved into the game with one button. The server does
/// the arithmetic: the lives and the bonus left come back in the user record.
/// </summary>
public sealed partial class Server
{
    public void Click_Button_Get_Bonus_Lifes()
    {
        StartRoutine(GetBonusLifeEnumerator());
        Panel_Error.SetActive(false);
    }

    IEnumerator GetBonusLifeEnumerator()
    {
        using var request = Post(Endpoints.GetBonusLives,
        [
            Field(FormFields.UserEmail, StoredEmail),
            Field(FormFields.UserPassword, StoredPassword),
            Field(FormFields.UserLives, Game_Counter_Life.text),
        ]);
        yield return request;

        if (SucceededElseReport(request) && FullRecordApply(request.Text)) Panel_Error.SetActive(false);
    }
}
