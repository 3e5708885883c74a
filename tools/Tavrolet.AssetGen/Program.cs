/*
 * Parses the command line, settles on an output folder, then runs the generators in table order,
 * all of them writing through one shared Output. The file listing, the contact sheets and the
 * scene mock-up come last because they read what Output holds after the generators have run, so a
 * run narrowed by --only also gives narrower sheets.
 */
using System.Diagnostics;
using Tavrolet.AssetGen;
using Tavrolet.AssetGen.Art;
using Tavrolet.AssetGen.Audio;

// Usage: dotnet run --project tools/Tavrolet.AssetGen -c Release -- [assetsDir] [--only name,...] [--sheet file.png]
string? assetsDir = null, sheet = null;
float sheetScale = 1;
// Stays null unless --only is given, and null means that the whole table runs.
HashSet<string>? only = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--sheet" && i + 1 < args.Length) sheet = args[++i];
    else if (args[i] == "--sheet-scale" && i + 1 < args.Length) sheetScale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--only" && i + 1 < args.Length) only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)];
    else assetsDir = args[i];
}
assetsDir ??= FindRepoAssets();
Directory.CreateDirectory(assetsDir);
Console.WriteLine($"Writing assets to {Path.GetFullPath(assetsDir)}");

var output = new Output(assetsDir);
// The names are what --only matches, exactly and with case. A generator runs only if it has an
// entry here.
var families = new (string Name, Action<Output> Run)[]
{
    ("bird", Bird.Generate),
    ("pipes", Pipes.Generate),
    ("backgrounds", Backgrounds.Generate),
    ("ground", Ground.Generate),
    ("ui", Ui.Generate),
    ("icons", Icons.Generate),
    ("effects", Effects.Generate),
    ("ads", Ads.Generate),
    ("logo", Logo.Generate),
    ("sounds", Sounds.Generate),
};

foreach (var (name, run) in families)
{
    if (only != null && !only.Contains(name)) continue;
    var sw = Stopwatch.StartNew();
    run(output);
    Console.WriteLine($"  {name,-12} {sw.Elapsed.TotalSeconds,6:F1} s");
}

foreach (var (name, bytes) in output.Files.OrderBy(f => f.Name, StringComparer.Ordinal))
    Console.WriteLine($"    {name,-36} {bytes / 1024.0,8:F1} KiB");

if (sheet != null)
{
    // The bg_ and ad_ sprites go to their own sheet at a fixed scale of 0.5: for sheet.png that is
    // sheet_big.png.
    ContactSheet.Write(output, sheet, n => !n.StartsWith("bg_") && !n.StartsWith("ad_"), sheetScale);
    ContactSheet.Write(output, Path.ChangeExtension(sheet, null) + "_big.png", n => n.StartsWith("bg_") || n.StartsWith("ad_"), 0.5f);
    // The scene needs both sprites, and --only may have left either one out.
    if (output.Sprites.Any(s => s.Name == "bg_1.png") && output.Sprites.Any(s => s.Name == "bird_0.png"))
        SceneMock.Write(output, Path.ChangeExtension(sheet, null) + "_scene.png");
    Console.WriteLine($"Contact sheets: {sheet}");
}

// The repo root is the folder that holds this tool under tools/; works from the project folder or the root.
static string FindRepoAssets()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        // Climbs from the start folder to the drive root, where Parent becomes null.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "tools", "Tavrolet.AssetGen")))
                return Path.Combine(dir.FullName, "assets");
        }
    }
    // Last resort when neither start lies inside the repo: two levels above the current folder.
    return Path.GetFullPath(Path.Combine(Directory.GetCurrentDirectory(), "..", "..", "assets"));
}
