using Tavrolet.Desktop.Hosting;
using Tavrolet.Engine;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// Log lines to the console and, with a time stamp, to tavrolet.log in the user's state folder. The file is
/// appended to across runs and rotated by size (tavrolet.log, tavrolet.1.log ... the oldest dropped), so the
/// run a player reports is still there after the next start. Lines may come from any thread, and from
/// other copies of the game: the file is shared with other writers, each line goes to its end in one write,
/// and a lock named after the file keeps two copies from writing or rotating it at the same moment.
/// </summary>
public sealed class HostLog : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;
    public const string FileName = "tavrolet.log";

    readonly object _gate = new();
    readonly long _maxBytes;
    readonly int _keptFiles;
    readonly Mutex? _writers;
    FileStream? _file;

    /// <param name="keptFiles">Rotated files kept beside the current one.</param>
    public HostLog(string? filePath, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        FilePath = filePath;
        _maxBytes = maxBytes;
        _keptFiles = keptFiles;
        if (filePath == null) return;
        _writers = WritersLock(filePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            using (Exclusive()) Open();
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
                var bytes = System.Text.Encoding.UTF8.GetBytes(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ") + line + Environment.NewLine);
                using var _ = Exclusive();
                // Another copy may have written (or rotated) since: the line goes to the end of what is there now.
                _file.Seek(0, SeekOrigin.End);
                _file.Write(bytes);
                _file.Flush();
                if (_file.Length >= _maxBytes)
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

    /// <summary>
    /// Opens the file for appending, first rotating it when it has reached the size limit. A copy whose file
    /// another copy has just rotated away finds the new, short one here and leaves it be.
    /// </summary>
    void Open()
    {
        var path = FilePath!;
        if (File.Exists(path) && new FileInfo(path).Length >= _maxBytes) Rotate(path);
        // Delete sharing lets another copy rename this file away when it rotates (Windows refuses that otherwise).
        _file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    /// <summary>One lock for every copy of the game writing this file; null where named locks are not to be had.</summary>
    static Mutex? WritersLock(string path)
    {
        var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(path).ToLowerInvariant())))[..32];
        try
        {
            return new Mutex(false, "tavrolet-log-" + key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or WaitHandleCannotBeOpenedException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Holds the writers' lock; after a second's wait the line is written anyway rather than the game held up.</summary>
    Held Exclusive()
    {
        if (_writers == null) return default;
        try
        {
            return _writers.WaitOne(TimeSpan.FromSeconds(1)) ? new Held(_writers) : default;
        }
        catch (AbandonedMutexException)
        {
            // A copy ended while it held the lock; the lock is this one's now.
            return new Held(_writers);
        }
    }

    readonly struct Held(Mutex? mutex) : IDisposable
    {
        public void Dispose() => mutex?.ReleaseMutex();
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
            _writers?.Dispose();
        }
    }
}
