namespace Tavrolet.Game;

/// <summary>
/// A success reply read as a user record: elements 1-3 as texts, elements 4-13 converted to numbers.
/// Reading checks the whole record first, so a short reply or a non-number changes nothing anywhere.
/// </summary>
public readonly struct UserRecord
{
    /// <summary>The registration reply ends after element 11; every other one after element 13.</summary>
    public const int RegistrationLast = 11, FullLast = 13;

    readonly string[] _elements;
    readonly float[] _numbers;

    UserRecord(string[] elements, float[] numbers, int last)
    {
        _elements = elements;
        _numbers = numbers;
        Last = last;
    }

    /// <summary>The last element read (11 or 13).</summary>
    public int Last { get; }

    public string Email => _elements[1];
    public string PromoCode => _elements[2];
    public string Password => _elements[3];

    /// <summary>The raw text of element <paramref name="index"/>.</summary>
    public string Element(int index) => _elements[index];

    /// <summary>The converted number of element 4 to <see cref="Last"/>.</summary>
    public float Number(int index) => _numbers[index - 4];

    /// <summary>
    /// Reads elements 1 to <paramref name="last"/>. On failure <paramref name="problem"/> says what is wrong
    /// (element count or the first element that is not a number).
    /// </summary>
    public static bool TryRead(string[] elements, int last, out UserRecord record, out string problem)
    {
        record = default;
        if (elements.Length <= last)
        {
            problem = $"{elements.Length} of {last + 1} parts";
            return false;
        }
        var numbers = new float[last - 3];
        for (int i = 4; i <= last; i++)
        {
            if (!RequestFrame.TryNumber(elements[i], out numbers[i - 4]))
            {
                problem = $"part {i} is not a number";
                return false;
            }
        }
        record = new UserRecord(elements, numbers, last);
        problem = "";
        return true;
    }
}
