using Tavrolet.Desktop.Hosting;
using Tavrolet.Engine;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// Log lines to the console and, with a time stamp, to tavrolet.log in the user's state folder. The file is
/// appended to across runs and rotated by size (tavrolet.log, tavrolet.1.log ... the oldest dropped), so the
/// run a player reports is still there after the next start. Lines may come from any thread.
/// </summary>
public sealed class HostLog : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;
    public const string FileName = "tavrolet.log";

    readonly object _gate = new();
    readonly long _maxBytes;
    readonly int _keptFiles;
    StreamWriter? _file;

    /// <param name="keptFiles">Rotated files kept beside the current one.</param>
    public HostLog(string? filePath, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        FilePath = filePath;
        _maxBytes = maxBytes;
        _keptFiles = keptFiles;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: log: could not open '{filePath}': {e.Message}; logging to the console only");
            _file = null;
        }
    }

    public string? FilePath { get; }

    /// <summary>The folder the log and crash reports go to; null when the log is console-only.</summary>
    public string? Folder => FilePath == null ? null : Path.GetDirectoryName(FilePath);

    /// <summary>tavrolet.log in the user's state folder (XDG state home on Linux, local application data elsewhere).</summary>
    public static string DefaultPath() => Path.Combine(UserFolders.State(DesktopServices.AppName), FileName);

    /// <summary>The n-th rotated file: tavrolet.1.log is the newest after the current one.</summary>
    public static string RotatedPath(string filePath, int n) => Path.ChangeExtension(filePath, $".{n}.log");

    public void Info(string line) => Write(line, error: false);

    public void Error(string line) => Write("error: " + line, error: true);

    void Write(string line, bool error)
    {
        lock (_gate)
        {
            (error ? Console.Error : Console.Out).WriteLine(line);
            if (_file == null) return;
            try
            {
                _file.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff "));
                _file.WriteLine(line);
                if (_file.BaseStream.Length >= _maxBytes)
                {
                    _file.Dispose();
                    Open();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"error: log: writing '{FilePath}' failed: {e.Message}; logging to the console only");
                _file = null;
            }
        }
    }

    /// <summary>Opens the file for appending, first rotating it when it has reached the size limit.</summary>
    void Open()
    {
        var path = FilePath!;
        if (File.Exists(path) && new FileInfo(path).Length >= _maxBytes) Rotate(path);
        _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    void Rotate(string path)
    {
        if (_keptFiles < 1)
        {
            File.Delete(path);
            return;
        }
        File.Delete(RotatedPath(path, _keptFiles));
        for (int n = _keptFiles - 1; n >= 1; n--)
        {
            var from = RotatedPath(path, n);
            if (File.Exists(from)) File.Move(from, RotatedPath(path, n + 1));
        }
        File.Move(path, RotatedPath(path, 1));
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
