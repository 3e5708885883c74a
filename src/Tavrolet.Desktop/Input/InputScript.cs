/*
 * Turns a text script into input events replayed by frame number, in place of a person at the
 * devices. Parse reads the text line by line and ParseLine checks one line, so a malformed script
 * fails while it is read and not halfway through a run. The constructor sorts the actions by
 * frame, and Apply walks that list with a cursor that only moves forward. Call Apply with rising
 * frame numbers, and build a new instance to replay a script.
 */
using System.Globalization;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Input;

/// <summary>
/// Scripted input for automated runs: one action per line, "FRAME ACTION [ARGUMENTS]", applied just
/// before that frame's step. Frames count from 1. Lines starting with # are comments.
/// <code>
/// 30  tap                    a tap key (Space)
/// 40  click 0 -300           a press and release at a canvas point (x right, y up, centre 0 0)
/// 50  type hello@example.org characters into the focused field
/// 55  backspace 3            Backspace, N times
/// 60  key Enter              Escape, Enter or Tab
/// 90  shot after-tap.png     a picture of the canvas after that frame
/// </code>
/// </summary>
public sealed class InputScript
{
    public enum ActionKind { Tap, Click, Type, Backspace, Key, Shot }

    /// <summary>
    /// Kind decides which fields carry meaning: X and Y for Click, Count for Backspace, Key for
    /// Key, and Text for both the characters of Type and the file name of Shot. The others keep
    /// their defaults.
    /// </summary>
    public readonly record struct ScriptAction(long Frame, ActionKind Kind, float X = 0, float Y = 0, string Text = "", int Count = 0, Keys Key = Keys.None);

    readonly List<ScriptAction> _actions;
    /// <summary>
    /// Index of the first action not yet applied or skipped; it never goes back.
    /// </summary>
    int _next;

    InputScript(List<ScriptAction> actions)
    {
        // Apply relies on ascending frames. With 90 before 30, the cursor would wait at 90 and the
        // action for 30 would be lost.
        actions.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        _actions = actions;
    }

    public IReadOnlyList<ScriptAction> Actions => _actions;

    /// <summary>
    /// One instance can be shared because, with no actions, its cursor never moves.
    /// </summary>
    public static InputScript Empty { get; } = new(new List<ScriptAction>());

    /// <summary>
    /// Frame numbers are not checked here as they are in ParseLine.
    /// </summary>
    public static InputScript TapsAt(IEnumerable<long> frames)
    {
        var list = new List<ScriptAction>();
        foreach (var f in frames) list.Add(new ScriptAction(f, ActionKind.Tap));
        return new InputScript(list);
    }

    /// <summary>
    /// The result starts from its own cursor at 0 and holds all actions of both scripts, even those
    /// already applied; neither source changes.
    /// </summary>
    public InputScript With(InputScript other)
    {
        var list = new List<ScriptAction>(_actions);
        list.AddRange(other._actions);
        return new InputScript(list);
    }

    /// <summary>Parses a script; a bad line fails with its number and the reason.</summary>
    public static InputScript Parse(string source, string origin = "script")
    {
        var list = new List<ScriptAction>();
        var lines = source.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trim also removes the '\r' that a Windows line ending leaves after the split.
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { list.Add(ParseLine(line)); }
            catch (FormatException e) { throw new FormatException($"{origin} line {i + 1}: {e.Message} (\"{line}\")"); }
        }
        return new InputScript(list);
    }

    static ScriptAction ParseLine(string line)
    {
        // The limit of three parts keeps spaces inside the argument, so "50 type hello world"
        // types "hello world".
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            throw new FormatException("expected a frame number from 1 and an action");
        string rest = parts.Length > 2 ? parts[2] : "";
        switch (parts[1].ToLowerInvariant())
        {
            case "tap":
                return new ScriptAction(frame, ActionKind.Tap);
            case "click":
                var xy = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2 || !TryFloat(xy[0], out float x) || !TryFloat(xy[1], out float y))
                    throw new FormatException("click needs a canvas point: click X Y");
                return new ScriptAction(frame, ActionKind.Click, x, y);
            case "type":
                if (rest.Length == 0) throw new FormatException("type needs the text to type");
                return new ScriptAction(frame, ActionKind.Type, Text: rest);
            case "backspace":
                int count = 1;
                if (rest.Length > 0 && (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1))
                    throw new FormatException("backspace takes a positive count");
                return new ScriptAction(frame, ActionKind.Backspace, Count: count);
            case "key":
                var key = rest.Trim().ToLowerInvariant() switch
                {
                    "escape" or "esc" => Keys.Escape,
                    "enter" => Keys.Enter,
                    "tab" => Keys.Tab,
                    _ => throw new FormatException("key is one of Escape, Enter, Tab"),
                };
                return new ScriptAction(frame, ActionKind.Key, Key: key);
            case "shot":
                if (rest.Length == 0 || !rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new FormatException("shot needs a .png file name");
                return new ScriptAction(frame, ActionKind.Shot, Text: rest.Trim());
            default:
                throw new FormatException($"unknown action '{parts[1]}'");
        }
    }

    /// <summary>
    /// The finite check rejects NaN and infinity, which float parsing accepts.
    /// </summary>
    static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Applies the actions of <paramref name="frame"/>; pictures asked for are added to <paramref name="shots"/>.</summary>
    public void Apply(long frame, InputState input, List<string> shots)
    {
        while (_next < _actions.Count && _actions[_next].Frame < frame) _next++;
        // With actions at 30, 30 and 40, Apply(30) runs two and stops at the third; a later
        // Apply(41) would skip that one unapplied.
        for (; _next < _actions.Count && _actions[_next].Frame == frame; _next++)
        {
            var a = _actions[_next];
            switch (a.Kind)
            {
                case ActionKind.Tap: input.Tap(); break;
                case ActionKind.Click: input.Click(new System.Numerics.Vector2(a.X, a.Y)); break;
                case ActionKind.Type: input.TypedText.Append(a.Text); break;
                case ActionKind.Backspace: input.BackspaceCount += a.Count; break;
                case ActionKind.Key: input.KeysPressed |= a.Key; break;
                case ActionKind.Shot: shots.Add(a.Text); break;
            }
        }
    }
}
