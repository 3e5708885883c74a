using System.Globalization;
using Tavrolet.Desktop.Input;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// The program's own switches, for automated checks (everything else on the command line is a build
/// setting). A run with --frames or --seconds ends by itself; --screenshot saves the last frame.
/// </summary>
public sealed record HostOptions
{
    public string? ScreenshotPath { get; init; }
    public long? Frames { get; init; }
    public double? Seconds { get; init; }

    /// <summary>The clock advances this many seconds per frame instead of following real time.</summary>
    public double? FixedStep { get; init; }

    /// <summary>With a fixed step: steps as fast as the machine allows instead of one step of real time each.</summary>
    public bool Fast { get; init; }

    /// <summary>Presents per second at most, instead of the display's refresh rate.</summary>
    public double? PresentRate { get; init; }

    /// <summary>Every step is drawn and presented, changed or not (benchmarks of the drawing itself).</summary>
    public bool Uncapped { get; init; }

    public InputScript Script { get; init; } = InputScript.Empty;
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The frame from which the run's report counts steady figures; null: one second into the run.</summary>
    public long? SteadyFrom { get; init; }

    /// <summary>Where every text label and button is written while the program runs and when it ends (see <see cref="LabelDump"/>).</summary>
    public string? LabelDumpPath { get; init; }

    /// <summary>Arguments that are not host switches: passed on to the build settings.</summary>
    public IReadOnlyList<string> SettingsArguments { get; init; } = [];

    public const string Usage = """
        Tavrolet.Desktop [switches] [--Setting=value ...]
          --screenshot FILE.png   save the canvas when the run ends
          --frames N              end after N frames
          --seconds S             end after S seconds of real time
          --fixed-step S          advance the game clock by S seconds per frame (repeatable runs); frames
                                  are paced at one step of real time each, so the run plays at real speed
          --fast                  with --fixed-step: run the frames as fast as the machine allows
          --present-rate HZ       present at most HZ pictures a second (default: the display's refresh rate, else 60)
          --uncapped              draw and present every frame, changed or not (benchmarks)
          --tap-at-frames A,B,..  tap (Space) at these frames
          --script FILE           scripted input, one "FRAME ACTION" per line (tap, click X Y, type TEXT,
                                  backspace N, key Escape|Enter|Tab, shot FILE.png)
          --window WxH            start with this window size
          --steady-from N         the report's per-frame figures count from frame N (default: 1 s into the run)
          --dump-labels FILE      write every label, button and field: NAME, shown|hidden, TEXT (tab-separated),
                                  every 0.2 s while running and once more at the end
        Build settings (ServerHost, ...) come from appsettings.json, TAVROLET_* variables and --Name=value.
        """;

    /// <summary>Takes the host switches out of <paramref name="args"/>; a bad value fails with a clear message.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, Func<string, string>? readFile = null)
    {
        readFile ??= File.ReadAllText;
        var options = new HostOptions();
        var rest = new List<string>();
        var script = InputScript.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--screenshot":
                    var path = Value();
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new FormatException("--screenshot needs a .png file");
                    options = options with { ScreenshotPath = path };
                    break;
                case "--frames":
                    options = options with { Frames = PositiveLong(arg, Value()) };
                    break;
                case "--seconds":
                    options = options with { Seconds = PositiveDouble(arg, Value()) };
                    break;
                case "--fixed-step":
                    var step = PositiveDouble(arg, Value());
                    if (step > 1) throw new FormatException("--fixed-step is at most 1 second");
                    options = options with { FixedStep = step };
                    break;
                case "--fast":
                    options = options with { Fast = true };
                    break;
                case "--present-rate":
                    var rate = PositiveDouble(arg, Value());
                    if (rate > 1000) throw new FormatException("--present-rate is at most 1000");
                    options = options with { PresentRate = rate };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--tap-at-frames":
                    var frames = new List<long>();
                    foreach (var part in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        frames.Add(PositiveLong(arg, part));
                    script = script.With(InputScript.TapsAt(frames));
                    break;
                case "--script":
                    var file = Value();
                    string text;
                    try { text = readFile(file); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        throw new FormatException($"--script: cannot read '{file}': {e.Message}");
                    }
                    script = script.With(InputScript.Parse(text, file));
                    break;
                case "--window":
                    options = options with { WindowSize = WindowSizeOf(Value()) };
                    break;
                case "--steady-from":
                    options = options with { SteadyFrom = PositiveLong(arg, Value()) };
                    break;
                case "--dump-labels":
                    options = options with { LabelDumpPath = Value() };
                    break;
                default:
                    rest.Add(arg);
                    break;
            }
        }
        if (options.Fast && options.FixedStep == null) throw new FormatException("--fast needs --fixed-step (a run on real time cannot go faster than it)");
        return options with { Script = script, SettingsArguments = rest };
    }

    static long PositiveLong(string name, string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n > 0
            ? n : throw new FormatException($"{name}: '{value}' is not a positive whole number");

    static double PositiveDouble(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d > 0 && double.IsFinite(d)
            ? d : throw new FormatException($"{name}: '{value}' is not a positive number");

    static (int, int) WindowSizeOf(string value)
    {
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 90 && h >= 160 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new FormatException($"--window: '{value}' is not a size like 540x960");
    }
}
