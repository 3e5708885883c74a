using System.Globalization;
using System.Text;

namespace Tavrolet.Protocol;

/// <summary>How far a user record goes: the registration reply stops after the promo-code flag.</summary>
public enum UserRecordKind
{
    /// <summary>Elements up to "entered another player's promo code"; no hack flag, no spawn-timer total.</summary>
    Registration,
    Full,
}

/// <summary>A number element: its text as sent, and its value as the game's counters hold it (a 32-bit float).</summary>
public readonly record struct RecordNumber(string Text, float Value)
{
    /// <summary>A whole number written as plain invariant digits, as the server sends every number.</summary>
    public static RecordNumber Of(long value) => new(value.ToString(CultureInfo.InvariantCulture), value);

    /// <summary>Reads a decimal number with "." as the separator whatever the machine's locale; finite values only.</summary>
    public static bool TryRead(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryParse(string text, out RecordNumber number)
    {
        if (TryRead(text, out var value))
        {
            number = new RecordNumber(text, value);
            return true;
        }
        number = default;
        return false;
    }
}

/// <summary>
/// The success reply that carries an account: "Success", the three texts, then the numbers, "|"-separated with
/// no escaping. Elements after the last one of its kind are ignored when read.
/// </summary>
public readonly struct UserRecord
{
    // Element positions on the wire; the marker is element 0.
    const int EmailAt = 1, PromoCodeAt = 2, PasswordAt = 3, FirstNumberAt = 4;
    const int RegistrationLastAt = 11, FullLastAt = 13;

    public UserRecordKind Kind { get; init; }
    public string Email { get; init; }
    public string PromoCode { get; init; }
    public string Password { get; init; }
    public RecordNumber Level { get; init; }
    public RecordNumber Lives { get; init; }
    /// <summary>Pipes passed in the current level.</summary>
    public RecordNumber Pipes { get; init; }
    /// <summary>Pipe target of the current level.</summary>
    public RecordNumber PipeTarget { get; init; }
    /// <summary>Installs of the own promo code by other players.</summary>
    public RecordNumber PromoInstalls { get; init; }
    public RecordNumber BonusLivesTotal { get; init; }
    public RecordNumber BonusLivesAvailable { get; init; }
    /// <summary>1 once another player's promo code was entered, else 0.</summary>
    public RecordNumber EnteredOtherPromoCode { get; init; }
    /// <summary>Full records only.</summary>
    public RecordNumber HackFlag { get; init; }
    /// <summary>Total spawn-timer ticks; full records only.</summary>
    public RecordNumber SpawnTimerTotal { get; init; }

    /// <summary>The reply text of this record.</summary>
    public string Format()
    {
        var text = new StringBuilder(128)
            .Append(Reply.SuccessMarker)
            .Append(Reply.Separator).Append(Email)
            .Append(Reply.Separator).Append(PromoCode)
            .Append(Reply.Separator).Append(Password);
        Append(text, Level);
        Append(text, Lives);
        Append(text, Pipes);
        Append(text, PipeTarget);
        Append(text, PromoInstalls);
        Append(text, BonusLivesTotal);
        Append(text, BonusLivesAvailable);
        Append(text, EnteredOtherPromoCode);
        if (Kind == UserRecordKind.Full)
        {
            Append(text, HackFlag);
            Append(text, SpawnTimerTotal);
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a success reply as a record of <paramref name="kind"/>. Every element is checked first, so a short
    /// reply or a non-number gives no record; <paramref name="problem"/> then says what is wrong.
    /// </summary>
    public static bool TryParse(string reply, UserRecordKind kind, out UserRecord record, out string problem)
    {
        record = default;
        var elements = Reply.Split(reply);
        int last = LastOf(kind);
        if (elements.Length <= last)
        {
            problem = $"{elements.Length} of {last + 1} parts";
            return false;
        }
        var numbers = new RecordNumber[FullLastAt - FirstNumberAt + 1];
        for (int i = FirstNumberAt; i <= last; i++)
        {
            if (!RecordNumber.TryParse(elements[i], out numbers[i - FirstNumberAt]))
            {
                problem = $"part {i} is not a number";
                return false;
            }
        }
        record = new UserRecord
        {
            Kind = kind,
            Email = elements[EmailAt],
            PromoCode = elements[PromoCodeAt],
            Password = elements[PasswordAt],
            Level = numbers[0],
            Lives = numbers[1],
            Pipes = numbers[2],
            PipeTarget = numbers[3],
            PromoInstalls = numbers[4],
            BonusLivesTotal = numbers[5],
            BonusLivesAvailable = numbers[6],
            EnteredOtherPromoCode = numbers[7],
            HackFlag = numbers[8],
            SpawnTimerTotal = numbers[9],
        };
        problem = "";
        return true;
    }

    static int LastOf(UserRecordKind kind) => kind == UserRecordKind.Registration ? RegistrationLastAt : FullLastAt;

    static void Append(StringBuilder text, RecordNumber number) => text.Append(Reply.Separator).Append(number.Text);
}
