using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// Shows "passed/target" of the current level on its card, read from the game's counter labels; it
/// writes only its own label, and only when the numbers change.
/// </summary>
public sealed class LevelPipes : Component
{
    public Text? label;
    public Text? pipes;
    public Text? target;
    int _pipes = int.MinValue, _target = int.MinValue;

    protected override void OnGUI()
    {
        if (label == null || pipes == null || target == null) return;
        if (!pipes.TryGetInt(out int p) || !target.TryGetInt(out int t) || (p == _pipes && t == _target)) return;
        (_pipes, _target) = (p, t);
        label.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p}/{t}");
    }
}
