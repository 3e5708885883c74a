using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>The notices that answer a player's action: "Copied", "+1 life", "Saved", "Updated".</summary>
public static class FeedbackSetup
{
    /// <summary>Over every screen, under the advert layer; the notice sits above the house advert.</summary>
    public static Toaster BuildToaster(Ui ui)
    {
        var root = ui.Node(null, "Toaster");
        var toaster = root.AddComponent<Toaster>();
        var toast = ui.Panel(root, "Toast", new(0, -200, 440, 96), dark: true);
        toast.GetRequiredComponent<Image>().raycastTarget = false;
        var text = ui.Label(toast, "Toast_Text", "", new(400, 80), new(38) { Color = Ui.Cream });
        toaster.toast = toast;
        toaster.text = text;
        toaster.language = Ui.Translate(text, ui.Strings["toast.saved"]);
        toast.SetActive(false);
        return toaster;
    }

    public static void Wire(Ui ui, Toaster toaster, Script_Share share, Reward_Ads_1 adverts, Server server)
    {
        WireCopies(ui, toaster, share);
        WireLives(ui, toaster, adverts);
        var saved = ui.Strings["toast.saved"];
        server.GlobalSaveDone = () => toaster.Show(saved);
        var updated = ui.Strings["toast.updated"];
        server.DataRefreshed = () => toaster.Show(updated);
        server.RequestSent = toaster.gameObject.AddComponent<BusyButtons>().Sent;
    }

    public static void WireCopies(Ui ui, Toaster toaster, Script_Share share)
    {
        var copied = ui.Strings["toast.copied"];
        share.Button_Copi_Text.AddListener(() => toaster.Show(copied));
        share.Button_Copi_Promo_Code.AddListener(() => toaster.Show(copied));
        share.Button_Copi_Instead?.AddListener(() => toaster.Show(copied));
    }

    static void WireLives(Ui ui, Toaster toaster, Reward_Ads_1 adverts)
    {
        // A watched advert and a click on one each give a life, and each raises its own counter.
        foreach (var counter in new[] { adverts.Ads, adverts.Ads_Clic })
        {
            var rise = toaster.gameObject.AddComponent<ToastOnRise>();
            rise.label = counter;
            rise.toaster = toaster;
            rise.message = ui.Strings["toast.life"];
        }
    }
}
