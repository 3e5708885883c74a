using System.Runtime.InteropServices;
using Tavrolet.Desktop.Hosting;
using Tavrolet.Desktop.Platform;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        HostOptions options;
        Tavrolet.Game.GameSettings configured;
        try
        {
            options = HostOptions.Parse(args);
            configured = BuildSettings.Load(AppContext.BaseDirectory, options.SettingsArguments);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"error: {BuildSettings.FileName} could not be read: {e.Message}");
            return 2;
        }

        using var log = new HostLog(HostLog.DefaultPath());
        using var server = ServerConnection.Open(configured, log);
        using var game = new TavroletGame(options, server.Settings, log, server, TavroletScene.Build);
        // A logout or Ctrl+C in a terminal ends the game like closing its window, quit save included.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            game.RequestQuit();
        }

        game.Run();
        game.RunQuitGrace();
        return game.ExitCode;
    }
}
