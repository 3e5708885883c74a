using Tavrolet.Engine;

namespace Tavrolet.Desktop.Platform;

/// <summary>The game asks to end: the window closes and the quit grace period runs.</summary>
public sealed class DesktopApplication(Microsoft.Xna.Framework.Game game, ILogSink log) : IApplication
{
    public void Quit()
    {
        log.Info("application: quit requested");
        game.Exit();
    }
}
