using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// Reads counter labels. A label that does not hold a number throws, which ends the step that
/// reads it (the engine logs the error and the frame goes on); the steps before it stay done.
/// </summary>
public static class Counter
{
    public static int Int(Text label) =>
        label.TryGetInt(out int value)
            ? value
            : throw new FormatException($"the label '{label.name}' holds '{label.text}', which is not a whole number");

    public static float Float(Text label) =>
        label.TryGetFloat(out float value)
            ? value
            : throw new FormatException($"the label '{label.name}' holds '{label.text}', which is not a number");
}
