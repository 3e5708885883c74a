using Tavrolet.Desktop.Rendering;
using Tavrolet.Engine;

namespace Tavrolet.Front.Tests;

/// <summary>
/// Whether a text fits a label's box as the window draws it: the window's own text metrics at the label's size
/// on the 720 × 1280 canvas, and its line breaking for wrapping labels.
/// </summary>
public sealed class LabelMeasure : IDisposable
{
    readonly FontStashTextMetrics _metrics = new(new AssetLibrary(AssetLibrary.FindAssetsFolder()), new MemoryLog());

    /// <summary>Why the text does not fit the label's box, or null when it fits.</summary>
    public string? Misfit(Text label, string text)
    {
        if (text.Length == 0) return null;
        var box = label.Size;
        if (label.wrap)
        {
            // The renderer would break a word wider than the box between its characters.
            foreach (var word in text.Replace("\r", "").Split('\n', ' '))
            {
                float wordWidth = _metrics.Width(word, label.fontSize, label.bold);
                if (wordWidth > box.X) return $"the word '{word}' is {wordWidth:0} wide in a box {box.X:0} wide";
            }
        }
        var lines = new List<string>();
        TextLines.Break(text, label.wrap ? box.X : 0, _metrics, label.fontSize, label.bold, lines);
        foreach (var line in lines)
        {
            float width = _metrics.Width(line, label.fontSize, label.bold);
            if (width > box.X) return $"'{line}' is {width:0} wide in a box {box.X:0} wide";
        }
        float height = lines.Count * _metrics.LineHeight(label.fontSize, label.bold);
        return height > box.Y ? $"{lines.Count} line(s) are {height:0} high in a box {box.Y:0} high" : null;
    }

    public void Dispose() => _metrics.Dispose();
}
