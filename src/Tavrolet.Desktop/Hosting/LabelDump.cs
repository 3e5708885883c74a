using System.Numerics;
using System.Text;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// Every text label, button and input field of the scene as it reads now, for checks that must not depend on pixels:
/// one line per label or control in scene order, "NAME&lt;TAB&gt;shown|hidden&lt;TAB&gt;TEXT" (a control without a
/// label of its own has an empty text), with backslash, tab and line breaks in the text written as \\, \t,
/// \n and \r; a control's line ends with "&lt;TAB&gt;clickable|blocked": whether a click at its centre would reach
/// it now (not while it is disabled, as a button waiting for its advert or its reply is, nor while a panel
/// covers it). Hidden ones are listed too, since a counter can sit on a panel that is not on screen; their
/// localised texts may be stale.
/// </summary>
public static class LabelDump
{
    public static string Format(Scene scene)
    {
        var output = new StringBuilder();
        foreach (var root in scene.Roots) Append(root, output, scene.Ui);
        return output.ToString();
    }

    public static void Write(Scene scene, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Readers polling the file while the game runs never see half of it.
        var temp = path + ".tmp";
        File.WriteAllText(temp, Format(scene), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, path, overwrite: true);
    }

    static void Append(GameObject o, StringBuilder output, UiSystem ui)
    {
        if (o.IsTemplate || o.IsDestroyed) return;
        if (o.GetComponent<Text>() is { } label)
        {
            output.Append(o.Name).Append('\t').Append(o.activeInHierarchy ? "shown" : "hidden").Append('\t');
            foreach (char c in label.text)
            {
                switch (c)
                {
                    case '\\': output.Append(@"\\"); break;
                    case '\t': output.Append(@"\t"); break;
                    case '\n': output.Append(@"\n"); break;
                    case '\r': output.Append(@"\r"); break;
                    default: output.Append(c); break;
                }
            }
            AppendControlState(o, output, ui);
            output.Append('\n');
        }
        else if (o.GetComponent<Button>() != null || o.GetComponent<InputField>() != null)
        {
            output.Append(o.Name).Append('\t').Append(o.activeInHierarchy ? "shown" : "hidden").Append('\t');
            AppendControlState(o, output, ui);
            output.Append('\n');
        }
        foreach (var child in o.Children) Append(child, output, ui);
    }

    static void AppendControlState(GameObject o, StringBuilder output, UiSystem ui)
    {
        Graphic? control = o.GetComponent<Button>() is { } button ? button : o.GetComponent<InputField>();
        if (control is null) return;
        bool interactable = control is Button b ? b.interactable : ((InputField)control).interactable;
        // As a pointer press would find it: the topmost target at the control's centre.
        bool clickable = interactable && o.activeInHierarchy && ReferenceEquals(ui.HitTest(new Vector2(o.Position.X, o.Position.Y)), control);
        output.Append('\t').Append(clickable ? "clickable" : "blocked");
    }
}

/// <summary>Keeps the label dump current while the program runs, for checks that wait on what the screen shows.</summary>
public sealed class LiveLabelDump(string path, ILogSink log)
{
    static readonly TimeSpan Interval = TimeSpan.FromSeconds(0.2);
    readonly System.Diagnostics.Stopwatch _sinceWritten = System.Diagnostics.Stopwatch.StartNew();
    bool _failed;

    public void AfterFrame(Scene scene)
    {
        if (_failed || _sinceWritten.Elapsed < Interval) return;
        _sinceWritten.Restart();
        try { LabelDump.Write(scene, path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The dump at the end reports the failure with the exit code.
            log.Error($"labels: could not write '{path}': {e.Message}");
            _failed = true;
        }
    }
}
