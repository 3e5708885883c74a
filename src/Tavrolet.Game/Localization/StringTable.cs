namespace Tavrolet.Game.Localization;

/// <summary>One fixed label's three translations.</summary>
public readonly record struct Translation(string English, string Ukrainian, string Russian);

/// <summary>
/// The string table of every fixed label: assets/i18n/strings.tsv, one key per line,
/// "key TAB English TAB Ukrainian TAB Russian". "\n" in a cell is a line break.
/// Lines starting with '#' are comments.
/// </summary>
public sealed class StringTable
{
    readonly Dictionary<string, Translation> _entries = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Translation> Entries => _entries;

    public static StringTable Load(string path)
    {
        var table = new StringTable();
        int lineNumber = 0;
        foreach (var line in File.ReadLines(path))
        {
            lineNumber++;
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (cells.Length != 4)
                throw new FormatException($"{Path.GetFileName(path)} line {lineNumber}: expected 4 tab-separated cells, found {cells.Length}");
            if (!table._entries.TryAdd(cells[0], new Translation(Unescape(cells[1]), Unescape(cells[2]), Unescape(cells[3]))))
                throw new FormatException($"{Path.GetFileName(path)} line {lineNumber}: key '{cells[0]}' appears twice");
        }
        return table;
    }

    public Translation this[string key] =>
        _entries.TryGetValue(key, out var t) ? t : throw new KeyNotFoundException($"the string table has no key '{key}'");

    public bool Contains(string key) => _entries.ContainsKey(key);

    static string Unescape(string cell) => cell.Replace("\\n", "\n", StringComparison.Ordinal);
}
