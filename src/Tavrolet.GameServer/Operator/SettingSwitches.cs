namespace Tavrolet.GameServer.Operator;

/// <summary>
/// Separates the server's settings switches ("--DataDir=...", "--Storage:Provider postgres") from
/// the command's own words, so an operator can use the same switches as the server's command line.
/// </summary>
static class SettingSwitches
{
    public static (string[] CommandArgs, Dictionary<string, string?> Settings) Split(string[] args)
    {
        var rest = new List<string>(args.Length);
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                rest.Add(arg);
                continue;
            }
            var equals = arg.IndexOf('=');
            var key = equals < 0 ? arg[2..] : arg[2..equals];
            if (!IsSetting(key))
            {
                rest.Add(arg);
                continue;
            }
            if (equals >= 0) settings[key] = arg[(equals + 1)..];
            else if (i + 1 < args.Length) settings[key] = args[++i];
            else throw new OperatorError($"The setting --{key} needs a value.");
        }
        return ([.. rest], settings);
    }

    // Settings are sections ("Storage:Provider") or the data folder; the commands' own options are lower case words.
    static bool IsSetting(string key) => key.Contains(':') || key.Equals("DataDir", StringComparison.OrdinalIgnoreCase);
}
