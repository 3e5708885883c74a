/*
 * Builds a small scene with the share panel and the button that opens it, and gives tests
 * chainable calls to drive it. The constructor fills the settings, loads the scene through Build
 * and runs one frame; after that, time moves only through Step, which Focus also calls. Clicks run
 * no frame, so a test can look at the state between a press and the next frame.
 */
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.Localization;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.Referral.Tests.Support;

/// <summary>
/// The share panel on its own under an account screen with a share button, stepped frame by frame,
/// with a recording clipboard and share sheet.
/// </summary>
public sealed class ShareScene
{
    public const string StoreLink = ReferralGame.StoreLink;

    readonly HeadlessHost _host;

    /// <summary>
    /// The callback runs before the host is created, so stored values are already there when the
    /// scene loads.
    /// </summary>
    public ShareScene(Action<MemorySettingsStore>? stored = null)
    {
        stored?.Invoke(Settings);
        var services = new EngineServices { TimeSource = new ManualTimeSource(), Settings = Settings, Log = Log }
            .With<IClipboard>(Clipboard).With<IShareSheet>(Sheet).With(new GameSettings { GameStoreLink = StoreLink });
        _host = new HeadlessHost(services, Build, frameSeconds: 1.0 / 60).Load();
        Step();
    }

    public Scene Scene => _host.Scene;
    public MemorySettingsStore Settings { get; } = new();
    public MemoryLog Log { get; } = new();
    public FakeClipboard Clipboard { get; } = new();
    public FakeShareSheet Sheet { get; } = new();
    /// <summary>
    /// Set by Build during construction, hence the null! start value.
    /// </summary>
    public Script_Share Share { get; private set; } = null!;
    GameObject _panel = null!;

    void Build(Scene scene)
    {
        var ui = new Ui(scene, StringTable.Load(Path.Combine(scene.Services.Assets.Root, "i18n", "strings.tsv")));
        var screen = ui.Node(null, "Scene_Progress");
        // The lambda reads _panel when clicked, so assigning the field further down is in time.
        ui.Button(screen, "Button_Share", new(0, 0, 100, 100), new(() => _panel.SetActive(true)));
        Share = SharePanel.Build(ui, screen, () => _panel.SetActive(false));
        _panel = Share.gameObject;
        // Wire needs the finished panel and looks the button up by name, so both must exist by
        // now.
        SharePanel.Wire(Share, scene.FindAny("Button_Share")!.GetComponent<Button>()!);
        FeedbackSetup.WireCopies(ui, FeedbackSetup.BuildToaster(ui), Share);
    }

    public string PromoCode => Share.Promo_Code.text;
    public string ShownText => Share.Text_Copi.text;

    /// <summary>
    /// Calls the button directly instead of sending a pointer click. A missing button throws and
    /// one that does not react fails the test, so a chain cannot pass over a dead press.
    /// </summary>
    public ShareScene Click(string button)
    {
        var b = Scene.FindAny(button)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button {button}");
        Assert.True(b.Click(), $"{button} did not react");
        return this;
    }

    public ShareScene Open() => Click("Button_Share");
    public ShareScene Close() => Click("Button_Close_Panel_Share");

    public ShareScene Step(int frames = 1)
    {
        _host.RunFrames(frames);
        return this;
    }

    /// <summary>
    /// Runs one frame after the notice, so waiting code sees the new focus before the next call.
    /// </summary>
    public ShareScene Focus(bool hasFocus)
    {
        Scene.NotifyFocus(hasFocus);
        return Step();
    }

    /// <summary>
    /// Counts whole-line matches since the scene was built, not since the last call.
    /// </summary>
    public int LinesOf(string line) => Log.Lines.Count(l => l == line);
}
