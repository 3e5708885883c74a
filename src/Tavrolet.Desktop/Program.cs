using System.Runtime.InteropServices;
using Tavrolet.Desktop.Hosting;
using Tavrolet.Desktop.Platform;
using Tavrolet.Game;
using Tavrolet.Game.SceneSetup;
using Tavrolet.Switches;

namespace Tavrolet.Desktop;

public static class Program
{
    // From the first moment, so that a quit while the program is still starting is a quit like any other.
    static readonly QuitSignals Signals = new();

    public static int Main(string[] args)
    {
        using var signals = Signals;
        NativeHeap.LimitArenas();
        SoftwareRenderer.LimitThreads();
        return ProgramSwitches.Run(HostOptions.Command(Start), args);
    }

    static int Start(HostOptions options)
    {
        Tavrolet.Game.GameSettings configured;
        try
        {
            configured = BuildSettings.Load(AppContext.BaseDirectory, options.SettingsArguments);
        }
        catch (FormatException e)
        {
            throw new SwitchException(e.Message);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"error: {BuildSettings.FileName} could not be read: {e.Message}");
            return ProgramSwitches.BadSwitchExitCode;
        }

        using var log = new HostLog(HostLog.DefaultPath());
        log.Info($"Tavrolet {GameVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}); log: {log.FilePath ?? "console only"}");
        // Another thread's exception ends the process whatever is done here; the report is written first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) ReportCrash(log, error, showBox: false);
        };
        // A run that ends by itself (checks, screenshots) has nobody to close a box.
        bool showBox = options.Frames == null && options.Seconds == null;
        try
        {
            return Play(options, configured, log, showBox);
        }
        catch (Exception error)
        {
            ProcessEnd.Disarm();
            ReportCrash(log, error, showBox);
            return CrashExitCode;
        }
    }

    /// <summary>Exit code of a run that ended with an unexpected exception.</summary>
    public const int CrashExitCode = 70;

    /// <summary>
    /// From the quit save to the end of the process: the embedded server's own waits (up to 10 s for a start
    /// still under way, 5 s for its stop) and a margin for the window's and the runtime's teardown.
    /// </summary>
    public static readonly TimeSpan EndBound = TimeSpan.FromSeconds(20);

    static int Play(HostOptions options, Tavrolet.Game.GameSettings configured, HostLog log, bool showBox)
    {
        using var server = ServerConnection.Open(configured, log, log.FilePath);
        int code;
        using (var game = new TavroletGame(options, server.Settings, log, server, s => TavroletScene.Build(s)))
        {
            Signals.Attach(game.RequestQuit);
            try
            {
                game.Run();
                game.RunQuitGrace();
                code = game.ExitCode;
            }
            catch (Exception error)
            {
                // Reported while the window is still up: SDL shows the box over it with the window's own video driver.
                ReportCrash(log, error, showBox, game.Window.Handle);
                code = CrashExitCode;
            }
            // The settings are saved (or the crash reported): whatever waits from here on, the process ends.
            ProcessEnd.Arm(code, EndBound, log);
            ProcessEnd.Doing("closing the window and the audio device");
        }
        ProcessEnd.Doing("stopping the embedded game server");
        server.Dispose();
        // Its threads are somewhere in a stop that never finished; the runtime's exit could wait on them forever.
        if (server.LeftRunning) ProcessEnd.Now(code, log, "the embedded game server was left running");
        ProcessEnd.Doing("the runtime's exit");
        return code;
    }

    /// <summary>The crash report beside the log, the log's word on where it is, and a box that says so.</summary>
    static void ReportCrash(HostLog log, Exception error, bool showBox, nint window = 0)
    {
        var folder = log.Folder ?? Path.GetTempPath();
        var report = CrashReport.Write(folder, error, DateTime.UtcNow);
        log.Error($"crash: {error.GetType().Name}: {CrashReport.Scrub(error.Message)}");
        log.Error(report != null ? $"crash: report written to {report}" : $"crash: the report could not be written to {folder}");
        if (!showBox) return;
        var where = report != null ? $"A report was saved to:\n{report}" : "No report could be saved.";
        if (!Sdl.ShowErrorBox("Tavrolet stopped", $"Tavrolet stopped because of an unexpected error.\n\n{where}\n\nThe log is in:\n{folder}", window, out var why))
            log.Error($"crash: no message box ({why})");
    }
}
