/*
 * Builds the command line, then Generate runs the chosen families in table order against one
 * shared Output, which writes each file and remembers its sprites and sizes. The size listing and
 * the optional contact sheets are made from that memory afterwards, so they cover only what this
 * run produced. Families.Names feeds both the help text and the check of --only, so a new row in
 * the table is enough to add a family.
 */
using System.CommandLine;
using System.Diagnostics;
using Tavrolet.AssetGen;
using Tavrolet.AssetGen.Art;
using Tavrolet.AssetGen.Audio;
using Tavrolet.Switches;

var assetsArgument = ProgramSwitches.WithoutSwitches(new Argument<string?>("assets")
{
    Description = "the assets folder to write (default: the repository's assets/)",
    Arity = ArgumentArity.ZeroOrOne,
});
var onlySwitch = new Option<string?>("--only") { Description = "regenerate only these families: " + string.Join(',', Families.Names), HelpName = "NAME,.." };
onlySwitch.Validators.Add(r =>
{
    // Matching is exact and case-sensitive, without trimming: "bird,,ui" passes because empty
    // entries are dropped, while "Bird" is an error.
    foreach (var name in (r.GetValueOrDefault<string?>() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Where(n => !Families.Names.Contains(n)))
        r.AddError($"--only: no family '{name}' (there are {string.Join(", ", Families.Names)})");
});
var sheetSwitch = new Option<string?>("--sheet") { Description = "also write contact sheets for review (not committed)", HelpName = "FILE.png" };
var sheetScaleSwitch = ProgramSwitches.Positive("--sheet-scale", "scale of the small sprites' contact sheet (default 1)", "F", max: 16);
var root = new RootCommand("Draws every sprite and synthesises every sound under assets/.")
{
    assetsArgument, onlySwitch, sheetSwitch, sheetScaleSwitch,
};
// Without --only the set is null, which Generate takes as every family.
root.SetAction(parse => Generate(parse.GetValue(assetsArgument), parse.GetValue(onlySwitch) is { } list ? [.. list.Split(',', StringSplitOptions.RemoveEmptyEntries)] : null,
    parse.GetValue(sheetSwitch), (float)(parse.GetValue(sheetScaleSwitch) ?? 1)));
return ProgramSwitches.Run(root, args);

static int Generate(string? assetsDir, HashSet<string>? only, string? sheet, float sheetScale)
{
    assetsDir ??= FindRepoAssets();
    Directory.CreateDirectory(assetsDir);
    Console.WriteLine($"Writing assets to {Path.GetFullPath(assetsDir)}");

    var output = new Output(assetsDir);
    foreach (var (name, run) in Families.All)
    {
        // The table decides the order, so "--only ui,bird" still runs bird first.
        if (only != null && !only.Contains(name)) continue;
        var sw = Stopwatch.StartNew();
        run(output);
        Console.WriteLine($"  {name,-12} {sw.Elapsed.TotalSeconds,6:F1} s");
    }

    foreach (var (name, bytes) in output.Files.OrderBy(f => f.Name, StringComparer.Ordinal))
        Console.WriteLine($"    {name,-36} {bytes / 1024.0,8:F1} KiB");

    if (sheet != null)
    {
        ContactSheet.Write(output, sheet, n => !n.StartsWith("bg_") && !n.StartsWith("ad_"), sheetScale);
        // Backgrounds and ads get their own sheet at a fixed half scale that --sheet-scale doesn't
        // touch; "review.png" gives "review_big.png".
        ContactSheet.Write(output, Path.ChangeExtension(sheet, null) + "_big.png", n => n.StartsWith("bg_") || n.StartsWith("ad_"), 0.5f);
        // The scene is skipped when --only left out the families that draw these two sprites.
        if (output.Sprites.Any(s => s.Name == "bg_1.png") && output.Sprites.Any(s => s.Name == "bird_0.png"))
            SceneMock.Write(output, Path.ChangeExtension(sheet, null) + "_scene.png");
        Console.WriteLine($"Contact sheets: {sheet}");
    }

    return 0;
}

// The repo root is the folder that holds this tool under tools/; works from the project folder or the root.
static string FindRepoAssets()
{
    // The current directory is tried before the program's own, each walked up to the root of the
    // drive.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "tools", "Tavrolet.AssetGen")))
                return Path.Combine(dir.FullName, "assets");
        }
    }
    // Neither walk found the tool's folder, so the result is a guess: two levels above the current
    // directory.
    return Path.GetFullPath(Path.Combine(Directory.GetCurrentDirectory(), "..", "..", "assets"));
}

/// <summary>The families of assets, in the order they are made.</summary>
static class Families
{
    public static readonly (string Name, Action<Output> Run)[] All =
    [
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
    ];

    /// <summary>
    /// Must stay below All, since static fields are initialised in textual order and this one reads
    /// it.
    /// </summary>
    public static readonly string[] Names = [.. All.Select(f => f.Name)];
}
