namespace Tavrolet.Testing;

/// <summary>
/// The game's --dump-labels file read back: each label's name, whether it was on screen, and its text; for a button
/// or field also whether a click at its centre reached it (a label that is no control counts as clickable).
/// </summary>
public sealed class LabelDumpFile
{
    public readonly record struct Label(string Name, bool Shown, string Text, bool Clickable = true);

    public IReadOnlyList<Label> Labels { get; }

    LabelDumpFile(List<Label> labels) => Labels = labels;

    public static LabelDumpFile Load(string path)
    {
        var labels = new List<Label>();
        foreach (var line in File.ReadAllLines(path))
        {
            // Tabs in a text are written escaped, so a raw tab only ever parts the columns.
            var parts = line.Split('\t');
            if (parts.Length is not (3 or 4) || parts[1] is not ("shown" or "hidden") || (parts.Length == 4 && parts[3] is not ("clickable" or "blocked")))
                throw new FormatException($"not a label line in {path}: {line}");
            labels.Add(new Label(parts[0], parts[1] == "shown", Unescape(parts[2]), parts.Length == 3 || parts[3] == "clickable"));
        }
        return new LabelDumpFile(labels);
    }

    /// <summary>The dump as the game last wrote it, or null while there is none yet.</summary>
    public static LabelDumpFile? TryLoad(string path)
    {
        try { return File.Exists(path) ? Load(path) : null; }
        catch (IOException) { return null; }
    }

    /// <summary>The first label or button of that name, or null.</summary>
    public Label? Find(string name)
    {
        foreach (var label in Labels)
            if (label.Name == name) return label;
        return null;
    }

    /// <summary>The one label of that name (names the checks use are unique in the scene).</summary>
    public Label this[string name]
    {
        get
        {
            var found = Labels.Where(l => l.Name == name).ToList();
            return found.Count == 1 ? found[0] : throw new InvalidOperationException($"{found.Count} labels named '{name}' in the dump");
        }
    }

    static string Unescape(string text)
    {
        if (!text.Contains('\\')) return text;
        var output = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\' || i + 1 == text.Length)
            {
                output.Append(text[i]);
                continue;
            }
            output.Append(text[++i] switch { 't' => '\t', 'n' => '\n', 'r' => '\r', var c => c });
        }
        return output.ToString();
    }
}
