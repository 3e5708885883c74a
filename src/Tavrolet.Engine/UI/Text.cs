using System.Globalization;
using System.Text;

namespace Tavrolet.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A UI text. Its characters live in a buffer; a number written with <see cref="SetInt"/> or
/// <see cref="SetFloat"/> is remembered beside the text, so rewriting or re-reading the same number
/// costs no allocation — counter labels are read and written every frame.
/// </summary>
public sealed class Text : Graphic
{
    readonly StringBuilder _chars = new();
    string? _string = "";
    NumberCache _cache;
    int _version;

    public float fontSize = 32f;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;

    /// <summary>Wrap words onto more lines to fit the rectangle's width.</summary>
    public bool wrap;

    /// <summary>Outline drawn around the glyphs; width 0 for none.</summary>
    public Color outlineColor = Color.Black;
    public float outlineWidth;

    /// <summary>Changes whenever the characters change, so renderers can cache their layout.</summary>
    public int Version => _version;

    /// <summary>The characters, for drawing without allocating.</summary>
    public StringBuilder Chars => _chars;

    public int Length => _chars.Length;

    public string text
    {
        get => _string ??= _chars.ToString();
        set
        {
            value ??= "";
            if (_string != null && string.Equals(_string, value, StringComparison.Ordinal)) return;
            _chars.Clear().Append(value);
            _string = value;
            _cache = default;
            _version++;
        }
    }

    /// <summary>Replaces the characters with <paramref name="chars"/> unless they already read so.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (Equals(chars)) return;
        _chars.Clear().Append(chars);
        _string = null;
        _cache = default;
        _version++;
    }

    public bool Equals(ReadOnlySpan<char> chars)
    {
        if (chars.Length != _chars.Length) return false;
        int i = 0;
        foreach (var chunk in _chars.GetChunks())
        {
            if (!chunk.Span.SequenceEqual(chars.Slice(i, chunk.Length))) return false;
            i += chunk.Length;
        }
        return true;
    }

    /// <summary>Parses the text as a decimal integer (invariant culture).</summary>
    public bool TryGetInt(out int value)
    {
        if (_cache.Kind == NumberKind.Int) { value = _cache.Int; return true; }
        Span<char> buffer = stackalloc char[MaxNumberLength];
        if (!TryCopyChars(buffer, out var chars)) { value = 0; return false; }
        if (!int.TryParse(chars, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return false;
        _cache = new NumberCache(NumberKind.Int, value, 0);
        return true;
    }

    /// <summary>Parses the text as a 32-bit float (invariant culture).</summary>
    public bool TryGetFloat(out float value)
    {
        if (_cache.Kind == NumberKind.Float) { value = _cache.Float; return true; }
        if (_cache.Kind == NumberKind.Int) { value = _cache.Int; return true; }
        Span<char> buffer = stackalloc char[MaxNumberLength];
        if (!TryCopyChars(buffer, out var chars)) { value = 0; return false; }
        if (!float.TryParse(chars, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return false;
        _cache = new NumberCache(NumberKind.Float, 0, value);
        return true;
    }

    /// <summary>Longer texts are never read as numbers, so parsing can use a stack buffer.</summary>
    const int MaxNumberLength = 64;

    bool TryCopyChars(Span<char> buffer, out ReadOnlySpan<char> chars)
    {
        chars = default;
        if (_chars.Length > buffer.Length) return false;
        _chars.CopyTo(0, buffer, _chars.Length);
        chars = buffer[.._chars.Length];
        return true;
    }

    /// <summary>Writes a decimal integer ("-1", "303").</summary>
    public void SetInt(int value)
    {
        if (_cache.Kind == NumberKind.Int && _cache.Int == value) return;
        Span<char> buffer = stackalloc char[16];
        value.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture);
        SetChars(buffer[..written]);
        _cache = new NumberCache(NumberKind.Int, value, 0);
    }

    /// <summary>Writes the shortest text that reads back as the same float ("3", "0.5").</summary>
    public void SetFloat(float value)
    {
        if (_cache.Kind == NumberKind.Float && _cache.Float.Equals(value)) return;
        Span<char> buffer = stackalloc char[48];
        value.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture);
        SetChars(buffer[..written]);
        _cache = new NumberCache(NumberKind.Float, 0, value);
    }

    /// <summary>Writes a float with a format pattern such as "0.0000".</summary>
    public void SetFloat(float value, string format)
    {
        Span<char> buffer = stackalloc char[64];
        if (!value.TryFormat(buffer, out int written, format, CultureInfo.InvariantCulture))
        {
            text = value.ToString(format, CultureInfo.InvariantCulture);
            return;
        }
        SetChars(buffer[..written]);
    }

    public override string ToString() => text;

    enum NumberKind : byte { None, Int, Float }

    readonly record struct NumberCache(NumberKind Kind, int Int, float Float);
}
