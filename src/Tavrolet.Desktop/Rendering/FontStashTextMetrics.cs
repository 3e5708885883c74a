using FontStashSharp;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// Text measured with the bundled DejaVu fonts through FontStashSharp, at whole-pixel sizes as the renderer
/// draws them. Needs no graphics device, so the scene can use it before the window exists and tests without one.
/// </summary>
public sealed class FontStashTextMetrics : ITextMetrics, IDisposable
{
    public FontStashTextMetrics(AssetLibrary assets, ILogSink log)
    {
        Regular = LoadFont(assets, "fonts/DejaVuSans.ttf", log);
        Bold = LoadFont(assets, "fonts/DejaVuSans-Bold.ttf", log);
        Regular ??= Bold;
        Bold ??= Regular;
        if (Regular == null) log.Error("text: no font could be loaded; texts are not drawn");
    }

    /// <summary>Null when neither font could be loaded.</summary>
    public FontSystem? Regular { get; }
    public FontSystem? Bold { get; }

    public bool HasFonts => Regular != null;

    public DynamicSpriteFont Font(float fontSize, bool bold) =>
        (bold ? Bold! : Regular!).GetFont(Math.Max(1, (int)MathF.Round(fontSize)));

    public float Width(string text, float fontSize, bool bold) =>
        HasFonts && text.Length > 0 ? Font(fontSize, bold).MeasureString(text).X : 0;

    public float LineHeight(float fontSize, bool bold) => HasFonts ? Font(fontSize, bold).LineHeight : 0;

    static FontSystem? LoadFont(AssetLibrary assets, string name, ILogSink log)
    {
        var path = assets.PathOf(name);
        try
        {
            var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
            system.AddFont(File.ReadAllBytes(path));
            return system;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            log.Error($"text: could not load the font '{name}' from '{path}': {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        Regular?.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold?.Dispose();
    }
}
