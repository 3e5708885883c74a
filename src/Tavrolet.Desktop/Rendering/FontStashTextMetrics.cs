using FontStashSharp;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// Text measured with the bundled DejaVu fonts through FontStashSharp, at whole-pixel sizes as the renderer
/// draws them. Needs no graphics device, so the scene can use it before the window exists and tests without one.
/// </summary>
public sealed class FontStashTextMetrics : ITextMetrics, IDisposable
{
    const string RegularName = "fonts/DejaVuSans.ttf", BoldName = "fonts/DejaVuSans-Bold.ttf";

    readonly byte[]? _regularFile, _boldFile;
    readonly ILogSink _log;

    public FontStashTextMetrics(AssetLibrary assets, ILogSink log)
    {
        _log = log;
        _regularFile = ReadFont(assets, RegularName, log);
        _boldFile = ReadFont(assets, BoldName, log);
        Regular = LoadFont(_regularFile, RegularName, new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 }, log);
        Bold = LoadFont(_boldFile, BoldName, new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 }, log);
        Regular ??= Bold;
        Bold ??= Regular;
        if (Regular == null) log.Error("text: no font could be loaded; texts are not drawn");
    }

    /// <summary>Another font system of the same face, with settings of its own (glyphs rendered differently); the caller owns it.</summary>
    public FontSystem? NewSystem(bool bold, FontSystemSettings settings)
    {
        var file = bold ? _boldFile ?? _regularFile : _regularFile ?? _boldFile;
        return LoadFont(file, bold ? BoldName : RegularName, settings, _log);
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

    static byte[]? ReadFont(AssetLibrary assets, string name, ILogSink log)
    {
        var path = assets.PathOf(name);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"text: could not load the font '{name}' from '{path}': {e.Message}");
            return null;
        }
    }

    static FontSystem? LoadFont(byte[]? file, string name, FontSystemSettings settings, ILogSink log)
    {
        if (file == null) return null;
        try
        {
            var system = new FontSystem(settings);
            system.AddFont(file);
            return system;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            log.Error($"text: could not load the font '{name}': {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        Regular?.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold?.Dispose();
    }
}
