using FontStashSharp;
using Tavrolet.Engine;

namespace Tavrolet.Front.Tests;

/// <summary>
/// Measures a label the way the window's text renderer lays it out: the bundled DejaVu fonts through
/// FontStashSharp at the label's size on the 720 × 1280 canvas, line breaks kept, and, for wrapping
/// labels, words placed greedily on lines as wide as the box.
/// </summary>
public sealed class LabelMeasure : IDisposable
{
    readonly FontSystem _regular = Load("DejaVuSans.ttf");
    readonly FontSystem _bold = Load("DejaVuSans-Bold.ttf");

    static FontSystem Load(string file)
    {
        var system = new FontSystem();
        system.AddFont(File.ReadAllBytes(Path.Combine(AssetLibrary.FindAssetsFolder(), "fonts", file)));
        return system;
    }

    /// <summary>Why the text does not fit the label's box, or null when it fits.</summary>
    public string? Misfit(Text label, string text)
    {
        if (text.Length == 0) return null;
        var box = label.Size;
        var font = (label.bold ? _bold : _regular).GetFont(Math.Max(1, (int)MathF.Round(label.fontSize)));
        int lines = 0;
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (!label.wrap)
            {
                float width = font.MeasureString(paragraph).X;
                if (width > box.X) return $"'{paragraph}' is {width:0} wide in a box {box.X:0} wide";
                lines++;
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                float wordWidth = font.MeasureString(word).X;
                if (wordWidth > box.X) return $"the word '{word}' is {wordWidth:0} wide in a box {box.X:0} wide";
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (font.MeasureString(candidate).X <= box.X) { line = candidate; continue; }
                lines++;
                line = word;
            }
            lines++;
        }
        float height = lines * font.LineHeight;
        return height > box.Y ? $"{lines} line(s) are {height:0} high in a box {box.Y:0} high" : null;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}
