using System.CommandLine;
using System.Globalization;
using Tavrolet.Desktop.Input;
using Tavrolet.Game;
using Tavrolet.Switches;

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

    /// <summary>The drawn-sight autopilot flies the bird in play (benchmarks); the number seeds its hand.</summary>
    public int? AutopilotSeed { get; init; }

    /// <summary>
    /// Empty rather than null when no input was scripted, so readers need no null check.
    /// </summary>
    public InputScript Script { get; init; } = InputScript.Empty;
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The frame from which the run's report counts steady figures; null: one second into the run.</summary>
    public long? SteadyFrom { get; init; }

    /// <summary>Where every text label and button is written while the program runs and when it ends (see <see cref="LabelDump"/>).</summary>
    public string? LabelDumpPath { get; init; }

    /// <summary>Arguments that are not host switches: passed on to the build settings.</summary>
    public IReadOnlyList<string> SettingsArguments { get; init; } = [];

    /// <summary>
    /// The program's command line: its switches, and <paramref name="run"/> for a run with good ones. Anything
    /// else must be a build setting as --Name=value (or --Name value); an unknown switch is refused.
    /// </summary>
    public static RootCommand Command(Func<HostOptions, int> run, Func<string, string>? readFile = null)
    {
        var switches = new Switches();
        switches.Root.SetAction(parse => run(switches.Read(parse, readFile ?? File.ReadAllText)));
        return switches.Root;
    }

    /// <summary>Reads the host switches of <paramref name="args"/>; a bad value fails with the switch named.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, Func<string, string>? readFile = null)
    {
        var switches = new Switches();
        var parse = switches.Root.Parse(args);
        if (ProgramSwitches.FirstError(parse) is { } error) throw new FormatException(error);
        return switches.Read(parse, readFile ?? File.ReadAllText);
    }

    sealed class Switches
    {
        readonly Option<string?> _screenshot = new("--screenshot")
        {
            Description = "save the canvas when the run ends",
            HelpName = "FILE.png",
            Validators =
            {
                r =>
                {
                    if (r.Tokens.Count > 0 && !r.Tokens[0].Value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        r.AddError("--screenshot needs a .png file");
                },
            },
        };
        readonly Option<long?> _frames = ProgramSwitches.Whole("--frames", "end after N frames");
        readonly Option<double?> _seconds = ProgramSwitches.Positive("--seconds", "end after S seconds of real time");
        readonly Option<double?> _fixedStep = ProgramSwitches.Positive("--fixed-step",
            "advance the game clock by S seconds per frame (repeatable runs), at most 1; frames are paced at one step " +
            "of real time each, so the run plays at real speed", max: 1);
        readonly Option<bool> _fast = new("--fast") { Description = "with --fixed-step: run the frames as fast as the machine allows" };
        readonly Option<double?> _presentRate = ProgramSwitches.Positive("--present-rate",
            "present at most HZ pictures a second (default: the display's refresh rate, else 60), at most 1000", "HZ", max: 1000);
        readonly Option<bool> _uncapped = new("--uncapped") { Description = "draw and present every frame, changed or not (benchmarks)" };
        readonly Option<bool> _autopilot = new("--autopilot") { Description = "a player who sees only what is drawn flies the bird in play (benchmarks)" };
        readonly Option<List<long>> _taps = ProgramSwitches.Many<long>("--tap-at-frames", "tap (Space) at these frames", "A,B,..",
            "a positive whole number", (string text, out long frame) =>
                long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame > 0, separator: ',');
        readonly Option<string[]> _scripts = ProgramSwitches.Repeatable("--script",
            "scripted input, one \"FRAME ACTION\" per line (tap, click X Y, type TEXT, backspace N, key Escape|Enter|Tab, shot FILE.png)",
            "FILE");
        readonly Option<(int, int)?> _window = ProgramSwitches.Single<(int, int)>("--window", "start with this window size", "WxH", value =>
        {
            var parts = value.ToLowerInvariant().Split('x');
            return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w >= 90 && h >= 160 && w <= 16384 && h <= 16384
                ? ((w, h), null) : (null, $"--window: '{value}' is not a size like 540x960");
        });
        readonly Option<long?> _steadyFrom = ProgramSwitches.Whole("--steady-from",
            "the report's per-frame figures count from frame N (default: 1 s into the run)");
        readonly Option<string?> _dumpLabels = new("--dump-labels")
        {
            Description = "write every label, button and field: NAME, shown|hidden, TEXT (tab-separated), every 0.2 s " +
                          "while running and once more at the end",
            HelpName = "FILE",
        };

        readonly Argument<string[]> _settings = new("settings")
        {
            Description = "build settings, each as --Name=value",
            HelpName = "--Name=value",
            Arity = ArgumentArity.ZeroOrMore,
        };

        public RootCommand Root { get; }

        public Switches()
        {
            Root = new RootCommand("Tavrolet, the game. The switches are for automated checks and screenshots; a run with " +
                $"--frames or --seconds ends by itself. Build settings ({string.Join(", ", SettingNames)}) come from " +
                $"{BuildSettings.FileName}, {BuildSettings.EnvironmentPrefix}* variables and --Name=value.")
            {
                _screenshot, _frames, _seconds, _fixedStep, _fast, _presentRate, _uncapped, _autopilot, _taps, _scripts, _window, _steadyFrom, _dumpLabels, _settings,
            };
            // The program players start is Tavrolet (Tavrolet.exe), whatever the project's assembly is called.
            Root.HelpName = "Tavrolet";
        }

        public HostOptions Read(ParseResult parse, Func<string, string> readFile)
        {
            var script = InputScript.Empty;
            if (parse.GetValue(_taps) is { Count: > 0 } taps) script = script.With(InputScript.TapsAt(taps));
            foreach (var file in parse.GetValue(_scripts) ?? [])
            {
                string text;
                try { text = readFile(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new SwitchException($"--script: cannot read '{file}': {e.Message}");
                }
                try { script = script.With(InputScript.Parse(text, file)); }
                catch (FormatException e) when (e is not SwitchException) { throw new SwitchException(e.Message); }
            }
            if (parse.GetValue(_fast) && parse.GetValue(_fixedStep) == null)
                throw new SwitchException("--fast needs --fixed-step (a run on real time cannot go faster than it)");
            return new HostOptions
            {
                ScreenshotPath = parse.GetValue(_screenshot),
                Frames = parse.GetValue(_frames),
                Seconds = parse.GetValue(_seconds),
                FixedStep = parse.GetValue(_fixedStep),
                Fast = parse.GetValue(_fast),
                PresentRate = parse.GetValue(_presentRate),
                Uncapped = parse.GetValue(_uncapped),
                AutopilotSeed = parse.GetValue(_autopilot) ? 1 : null,
                WindowSize = parse.GetValue(_window),
                SteadyFrom = parse.GetValue(_steadyFrom),
                LabelDumpPath = parse.GetValue(_dumpLabels),
                Script = script,
                SettingsArguments = SettingArguments(parse.GetValue(_settings) ?? []),
            };
        }
    }

    /// <summary>The build settings a switch may set: the names of <see cref="GameSettings"/>'s properties.</summary>
    static readonly string[] SettingNames = typeof(GameSettings).GetProperties().Select(p => p.Name).ToArray();

    /// <summary>
    /// What is left after the host switches: build settings only, as --Name=value or --Name value. Anything
    /// else is refused, so a mistyped switch is not quietly taken for a setting.
    /// </summary>
    static List<string> SettingArguments(IReadOnlyList<string> rest)
    {
        var settings = new List<string>();
        for (int i = 0; i < rest.Count; i++)
        {
            var token = rest[i];
            var name = token.StartsWith("--", StringComparison.Ordinal) ? token[2..].Split('=', 2)[0] : "";
            if (!SettingNames.Contains(name, StringComparer.OrdinalIgnoreCase))
                throw new SwitchException(token.StartsWith('-') ? $"unknown switch '{token}'" : $"unexpected argument '{token}'");
            settings.Add(token);
            if (token.Contains('=')) continue;
            if (i + 1 >= rest.Count || rest[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new SwitchException($"--{name} needs a value (--{name}=value)");
            settings.Add(rest[++i]);
        }
        return settings;
    }
}
