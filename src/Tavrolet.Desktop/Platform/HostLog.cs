using Tavrolet.Engine;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// Log lines to the console and to a log file in the user's data folder (the previous run's file is
/// kept beside it). Lines may come from any thread.
/// </summary>
public sealed class HostLog : ILogSink, IDisposable
{
    readonly object _gate = new();
    StreamWriter? _file;

    public HostLog(string? filePath)
    {
        FilePath = filePath;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            if (File.Exists(filePath)) File.Move(filePath, Path.ChangeExtension(filePath, ".previous.log"), overwrite: true);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: log: could not open '{filePath}': {e.Message}; logging to the console only");
            _file = null;
        }
    }

    public string? FilePath { get; }

    /// <summary>tavrolet.log in the user's data folder (XDG data home on Linux).</summary>
    public static string DefaultPath()
    {
        string folder;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) folder = xdg;
        else folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(folder)) folder = Path.GetTempPath();
        return Path.Combine(folder, "Tavrolet", "tavrolet.log");
    }

    public void Info(string line) => Write(line, error: false);

    public void Error(string line) => Write("error: " + line, error: true);

    void Write(string line, bool error)
    {
        lock (_gate)
        {
            (error ? Console.Error : Console.Out).WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
