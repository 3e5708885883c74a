using System.Buffers;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

namespace Tavrolet.GameServer.Forms;

/// <summary>
/// The URL-encoded form of one request, read with a size limit. Each getter refuses, naming the
/// field, when the field is missing, repeated, too long or malformed; nothing is ever truncated.
/// </summary>
public sealed class RequestForm
{
    readonly Dictionary<string, StringValues> _fields;
    readonly int _numberMaxLength;

    RequestForm(Dictionary<string, StringValues> fields, int numberMaxLength)
    {
        _fields = fields;
        _numberMaxLength = numberMaxLength;
    }

    public static async Task<RequestForm> ReadAsync(HttpRequest request, int maxBytes, int numberMaxLength, CancellationToken ct)
    {
        if (request.ContentLength > maxBytes) throw new PlayerRefusal(Refusals.RequestTooLarge);

        // Pooled: a save's form is a few hundred bytes, read once and decoded at once.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, (int?)request.ContentLength + 1 ?? 4096));
        try
        {
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes) throw new PlayerRefusal(Refusals.RequestTooLarge);
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxBytes + 1));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length), ct);
                }
                catch (IOException error) when (error is not BadHttpRequestException)
                {
                    throw new ClientGoneException(error);
                }
                if (read == 0) break;
                length += read;
                if (length > maxBytes) throw new PlayerRefusal(Refusals.RequestTooLarge);
            }
            var text = Encoding.UTF8.GetString(buffer, 0, length);
            // Disposed, so the reader's 16 KB character buffer goes back to the pool instead of being dropped each request.
            using var reader = new FormReader(text) { ValueCountLimit = 64, KeyLengthLimit = 256, ValueLengthLimit = maxBytes };
            try
            {
                return new RequestForm(reader.ReadForm(), numberMaxLength);
            }
            catch (InvalidDataException)
            {
                throw new PlayerRefusal(Refusals.RequestTooLarge);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>A field's value when it was sent once, unchecked; for the request log.</summary>
    public string? Sent(string name) => _fields.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;

    /// <summary>A text field as sent, with at most <paramref name="maxLength"/> characters.</summary>
    public string Text(string name, int maxLength, bool trim = false)
    {
        var value = Raw(name);
        if (trim) value = value.Trim();
        if (CharacterCount(value) > maxLength) throw new PlayerRefusal(Refusals.FieldTooLong, new FieldName(name), maxLength);
        return value;
    }

    /// <summary>
    /// A text field that goes back in the user record: the record has no escaping, so "|" and
    /// line breaks (also U+2028 and U+2029) would split it, and they are refused.
    /// </summary>
    public string RecordText(string name, int maxLength, bool trim = false)
    {
        var value = Text(name, maxLength, trim);
        foreach (var c in value)
        {
            if (c == '|' || char.IsControl(c) || char.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                throw new PlayerRefusal(Refusals.FieldBadCharacters, new FieldName(name));
        }
        return value;
    }

    /// <summary>
    /// A whole number. The game sends its counter labels as they stand, which may be the text of a
    /// float ("3", "3.0", "1E+07"), so any invariant number with no fraction is taken.
    /// </summary>
    public int Number(string name)
    {
        var value = Raw(name).Trim();
        if (value.Length > _numberMaxLength) throw new PlayerRefusal(Refusals.FieldTooLong, new FieldName(name), _numberMaxLength);
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole)) return whole;
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            && double.IsFinite(number) && number == Math.Floor(number)
            && number >= int.MinValue && number <= int.MaxValue)
        {
            return (int)number;
        }
        throw new PlayerRefusal(Refusals.FieldNotNumber, new FieldName(name));
    }

    string Raw(string name)
    {
        if (!_fields.TryGetValue(name, out var values) || values.Count == 0)
            throw new PlayerRefusal(Refusals.MissingField, new FieldName(name));
        if (values.Count > 1) throw new PlayerRefusal(Refusals.RepeatedField, new FieldName(name));
        return values[0] ?? "";
    }

    /// <summary>Characters as the player counts them: Unicode scalar values, not UTF-16 units.</summary>
    public static int CharacterCount(string value)
    {
        var count = 0;
        foreach (var _ in value.EnumerateRunes()) count++;
        return count;
    }
}

/// <summary>The client hung up before its request body was complete; nobody is left to answer.</summary>
public sealed class ClientGoneException(Exception cause) : IOException("The client hung up before its request was complete.", cause);
