using System.Collections;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>
/// A new game: the account's game data is deleted on the server, the device's language, advert
/// counters and sound are reset, and the scene is built again, which boots into the language choice
/// and signs the stored account in. The local reset never waits for the server.
/// </summary>
public sealed partial class Server
{
    public GameObject Panel_New_Game = null!;

    public void Click_Button_New_Game()
    {
        Panel_Error.SetActive(false);
        Scene_Game.SetActive(false);
        Panel_Progress.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_New_Game.SetActive(true);
    }

    public void Click_Button_Close_Panel_New_Game()
    {
        Panel_Error.SetActive(false);
        Scene_Game.SetActive(false);
        Panel_New_Game.SetActive(false);
        Scene_Progress.SetActive(true);
        Panel_Progress.SetActive(true);
    }

    public void Click_Button_OK_New_Game()
    {
        StartRoutine(DeleteEnumerator());
        Panel_Error.SetActive(false);
        var settings = Scene.Settings;
        settings.SetString("Lang", "None");
        settings.Save();
        Scene.Audio.Paused = false;
        PlayerPrefsSafe.SetInt("CounterLimitAds", Rules.AdvertAllowance);
        PlayerPrefsSafe.SetInt("AdsClic", 0);
        PlayerPrefsSafe.SetInt("Ads", 0);
        settings.SetInt("GameSounds", 1);
        settings.Save();
        Scene.RequestReload();
    }

    /// <summary>Asks the server to delete the stored account's game data; the reply is read for its marker only.</summary>
    IEnumerator DeleteEnumerator()
    {
        // Both callers rebuild the scene in the same frame, which drops this routine before the reply.
        // The deletion must still reach the server, so the request is not tied to the routine's life:
        // it runs to its end and is released here only when the routine gets to read the reply.
        var request = Post(Endpoints.DeleteDataUser, StoredAccountForm());
        yield return request;
        try
        {
            if (SucceededElseReport(request))
            {
                Scene.RequestReload();
                Panel_Error.SetActive(false);
            }
        }
        finally
        {
            request.Dispose();
        }
    }
}
