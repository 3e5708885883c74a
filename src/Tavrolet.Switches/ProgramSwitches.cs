using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace Tavrolet.Switches;

/// <summary>
/// Runs a program's root command the same way in every program: --help (-h, -?) prints the help, a bad
/// switch prints one line naming the program and the switch and ends with <see cref="BadSwitchExitCode"/>.
/// </summary>
public static class ProgramSwitches
{
    /// <summary>Exit code of a run refused for its switches, as shells and most tools give for a usage error.</summary>
    public const int BadSwitchExitCode = 2;

    public static int Run(RootCommand root, IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        var (parse, configuration) = Prepare(root, args, output, error);
        if (Refused(root, parse, configuration.Error)) return BadSwitchExitCode;
        try
        {
            return parse.Invoke(configuration);
        }
        catch (SwitchException e)
        {
            configuration.Error.WriteLine(ErrorLine(root, e.Message));
            return BadSwitchExitCode;
        }
    }

    public static async Task<int> RunAsync(RootCommand root, IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        var (parse, configuration) = Prepare(root, args, output, error);
        if (Refused(root, parse, configuration.Error)) return BadSwitchExitCode;
        try
        {
            return await parse.InvokeAsync(configuration);
        }
        catch (SwitchException e)
        {
            await configuration.Error.WriteLineAsync(ErrorLine(root, e.Message));
            return BadSwitchExitCode;
        }
    }

    /// <summary>"program: what is wrong (--help lists the switches)", named as its help names it.</summary>
    public static string ErrorLine(RootCommand root, string message) =>
        $"{root.HelpName ?? root.Name}: {string.Join(' ', message.Split([' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries))} (--help lists the switches)";

    /// <summary>The first error of a parse as one line, or null when there is none or help was asked for.</summary>
    public static string? FirstError(ParseResult parse) =>
        parse.Action is HelpAction || parse.Errors.Count == 0 ? null : parse.Errors[0].Message;

    static (ParseResult, InvocationConfiguration) Prepare(RootCommand root, IReadOnlyList<string> args, TextWriter? output, TextWriter? error)
    {
        // No @file expansion: a file name starting with @ is a file name.
        var parse = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // A program's own errors end it as it chooses (a crash report, say), not in a generic handler.
        return (parse, new InvocationConfiguration { Output = output ?? Console.Out, Error = error ?? Console.Error, EnableDefaultExceptionHandler = false });
    }

    static bool Refused(RootCommand root, ParseResult parse, TextWriter error)
    {
        if (FirstError(parse) is not { } message) return false;
        error.WriteLine(ErrorLine(root, message));
        return true;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; out of range or not a number, the switch is named.</summary>
    public static Option<long?> Whole(string name, string description, string valueName = "N", long min = 1, long max = long.MaxValue) =>
        WholeOf(name, description, valueName, min, max);

    /// <summary>A whole number that fits an int, from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int?> Count(string name, string description, string valueName = "N", int min = 1, int max = int.MaxValue) =>
        WholeOf(name, description, valueName, min, max);

    static Option<T?> WholeOf<T>(string name, string description, string valueName, T min, T max)
        where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
    {
        var range = max != T.MaxValue ? string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}")
            : min == T.One ? "a positive whole number"
            : min == T.Zero ? "a whole number of 0 or more"
            : string.Create(CultureInfo.InvariantCulture, $"a whole number of {min} or more");
        return Single<T>(name, description, valueName, text =>
            T.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                ? (n, null) : (null, $"{name}: '{text}' is not {range}"));
    }

    /// <summary>A finite number above 0 and at most <paramref name="max"/>.</summary>
    public static Option<double?> Positive(string name, string description, string valueName = "S", double max = double.MaxValue) =>
        Single<double>(name, description, valueName, text =>
            !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d <= 0 || !double.IsFinite(d)
                ? (null, $"{name}: '{text}' is not a positive number")
                : d > max ? (null, $"{name} is at most {max.ToString(CultureInfo.InvariantCulture)}")
                : (d, null));

    /// <summary>
    /// Refuses values of <paramref name="argument"/> that look like switches, so a mistyped switch is named as one
    /// instead of being taken for a file or a name.
    /// </summary>
    public static T WithoutSwitches<T>(T argument) where T : Argument
    {
        argument.Validators.Add(r =>
        {
            foreach (var t in r.Tokens.Where(t => t.Value.Length > 1 && t.Value.StartsWith('-')))
                r.AddError($"unknown switch '{t.Value}'");
        });
        return argument;
    }

    /// <summary>A switch that may be given more than once, each time with one value; the values in their order.</summary>
    public static Option<string[]> Repeatable(string name, string description, string valueName) =>
        new(name) { Description = description, HelpName = valueName, Arity = ArgumentArity.OneOrMore };

    /// <summary>Turns a switch's text into its value; false when the text is not one.</summary>
    public delegate bool ValueParser<T>(string text, out T value);

    /// <summary>
    /// A switch that may be given more than once, every value taken by <paramref name="parse"/>; with a
    /// <paramref name="separator"/> one value may list several. A value refused is named: "--name: 'text' is not <paramref name="what"/>".
    /// </summary>
    public static Option<List<T>> Many<T>(string name, string description, string valueName, string what, ValueParser<T> parse,
        char? separator = null) =>
        new(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.OneOrMore,
            CustomParser = result =>
            {
                var values = new List<T>();
                foreach (var token in result.Tokens)
                {
                    var parts = separator is { } by
                        ? token.Value.Split(by, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                        : [token.Value];
                    foreach (var part in parts)
                    {
                        if (parse(part, out var value)) values.Add(value);
                        else result.AddError($"{name}: '{part}' is not {what}");
                    }
                }
                return values;
            },
        };

    /// <summary>A switch with one value, which <paramref name="parse"/> turns into the value or the line that says what is wrong.</summary>
    public static Option<T?> Single<T>(string name, string description, string valueName, Func<string, (T? Value, string? Error)> parse)
        where T : struct =>
        new(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = result =>
            {
                var (value, error) = parse(result.Tokens[0].Value);
                if (error != null) result.AddError(error);
                return value;
            },
        };
}

/// <summary>A switch value that passed the parser but not the program (a file that cannot be read, say); one line for the user.</summary>
public sealed class SwitchException(string message) : FormatException(message);
