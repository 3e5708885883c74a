using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// A form shown again with text still in its fields is ready to send: on showing, it runs the same
/// handler that selecting one of its fields runs, which makes the form's button usable.
/// </summary>
public sealed class ReadyWhenFilled : Component
{
    public InputField[] fields = [];
    public Action? ready;

    protected override void OnEnable()
    {
        foreach (var field in fields)
            if (field.text.Length > 0)
            {
                ready?.Invoke();
                return;
            }
    }
}
