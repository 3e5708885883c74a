using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// A button whose click sent a request to the game server looks busy (its face pulses) until the reply
/// is in. Clicks are matched to requests sent in the same frame.
/// </summary>
public sealed class BusyButtons : Component
{
    readonly List<(ButtonLook Look, HttpFormRequest Request)> _busy = new();
    Button? _clicked;
    long _clickedFrame = -1;

    protected override void Awake() => Scene.Ui.Clicked += b =>
    {
        _clicked = b;
        _clickedFrame = Scene.FrameCount;
    };

    /// <summary>Bound to the account controller's request hook.</summary>
    public void Sent(HttpFormRequest request)
    {
        if (_clicked == null || _clickedFrame != Scene.FrameCount) return;
        if (_clicked.gameObject.GetComponent<ButtonLook>() is not { } look) return;
        look.busy = true;
        _busy.Add((look, request));
    }

    protected override void Update()
    {
        for (int i = _busy.Count - 1; i >= 0; i--)
        {
            var (look, request) = _busy[i];
            if (!request.isDone && !request.IsDisposed && look.gameObject.activeInHierarchy) continue;
            _busy.RemoveAt(i);
            look.busy = _busy.Exists(b => ReferenceEquals(b.Look, look));
        }
    }
}
