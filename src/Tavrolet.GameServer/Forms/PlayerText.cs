/*
 * Holds the sentences shown to players in three languages and fills in their arguments. A
 * PlayerRefusal carries one of the texts in Refusals together with its arguments, and the language
 * is chosen only when the refusal is turned into a reply through PlayerText.In. An argument that
 * is a FieldName is translated at that point too, so sentence and field label come out in the same
 * language. The three versions of a text share one argument list, so their placeholders must agree
 * in number and meaning.
 */
namespace Tavrolet.GameServer.Forms;

/// <summary>A sentence for the player in the three languages; "{0}" marks an argument.</summary>
public sealed record PlayerText(string English, string Ukrainian, string Russian)
{
    /// <summary>
    /// Arguments are matched by position. A placeholder numbered beyond the arguments given makes
    /// string.Format throw a FormatException, while surplus arguments are ignored.
    /// </summary>
    public string In(PlayerLanguage language, params object[] args)
    {
        var format = language switch
        {
            PlayerLanguage.Ukrainian => Ukrainian,
            PlayerLanguage.Russian => Russian,
            _ => English,
        };
        // Without arguments the sentence is returned as it stands, so braces in it are not
        // interpreted and a "{0}" would reach the player unfilled.
        if (args.Length == 0) return format;
        // A new array, because args may be the refusal's own Args: overwriting a FieldName there
        // would fix it to the first language asked for.
        var shown = new object[args.Length];
        for (int i = 0; i < args.Length; i++) shown[i] = args[i] is FieldName field ? field.In(language) : args[i];
        // The invariant culture keeps numbers independent of the server's regional settings.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, shown);
    }
}

/// <summary>
/// A form field named in a refusal: the fields a player types are named as the game's screens label
/// them ("Country", not "usercountry"), in the player's language; the others by their form name.
/// </summary>
public sealed record FieldName(string Form)
{
    /// <summary>
    /// Keyed by the form name exactly as sent, case included. The labels hold no placeholders, as
    /// In below calls them without arguments.
    /// </summary>
    static readonly Dictionary<string, PlayerText> Labels = new()
    {
        [Tavrolet.Protocol.FormFields.UserCountry] = new("Country", "Країна", "Страна"),
        [Tavrolet.Protocol.FormFields.UserEmail] = new("E-mail", "Електронна пошта", "Электронная почта"),
        [Tavrolet.Protocol.FormFields.UserPassword] = new("Password", "Пароль", "Пароль"),
        [Tavrolet.Protocol.FormFields.OtherPlayerPromoCode] = new("Promo code", "Промокод", "Промокод"),
    };

    /// <summary>
    /// UserCountry gives "Країна" in Ukrainian, while a field without a label, such as UserLives,
    /// gives its form name in each language.
    /// </summary>
    public string In(PlayerLanguage language) => Labels.TryGetValue(Form, out var label) ? label.In(language) : Form;

    /// <summary>
    /// Replaces the text a record would print, with type and property names, by the bare form name
    /// wherever a FieldName is formatted without a language.
    /// </summary>
    public override string ToString() => Form;
}

/// <summary>Every refusal the server gives. None begins with "Success", so the game shows it.</summary>
public static class Refusals
{
    /// <summary>
    /// Passing the field as a FieldName gets it the player's own label; a plain string is shown
    /// unchanged in all three languages.
    /// </summary>
    public static readonly PlayerText MissingField = new(
        "The field \"{0}\" is missing.",
        "Поле \"{0}\" відсутнє.",
        "Поле \"{0}\" отсутствует.");
    public static readonly PlayerText RepeatedField = new(
        "The field \"{0}\" was sent more than once.",
        "Поле \"{0}\" надіслано кілька разів.",
        "Поле \"{0}\" отправлено несколько раз.");
    /// <summary>
    /// The order of arguments is field first, then the greatest length allowed.
    /// </summary>
    public static readonly PlayerText FieldTooLong = new(
        "The field \"{0}\" is too long: at most {1} characters.",
        "Поле \"{0}\" задовге: не більше {1} символів.",
        "Поле \"{0}\" слишком длинное: не более {1} символов.");
    public static readonly PlayerText FieldNotNumber = new(
        "The field \"{0}\" must be a whole number.",
        "Поле \"{0}\" має бути цілим числом.",
        "Поле \"{0}\" должно быть целым числом.");
    public static readonly PlayerText FieldBadCharacters = new(
        "The field \"{0}\" contains characters that are not allowed.",
        "Поле \"{0}\" містить недозволені символи.",
        "Поле \"{0}\" содержит недопустимые символы.");
    public static readonly PlayerText RequestTooLarge = new(
        "The request is too large.",
        "Запит завеликий.",
        "Запрос слишком большой.");
    public static readonly PlayerText TooManyAttempts = new(
        "Too many attempts. Please wait a minute and try again.",
        "Забагато спроб. Зачекайте хвилину і спробуйте ще раз.",
        "Слишком много попыток. Подождите минуту и попробуйте снова.");
    public static readonly PlayerText TooManyRegistrations = new(
        "Too many new accounts from this network today. Please try again tomorrow.",
        "Забагато нових облікових записів з цієї мережі сьогодні. Спробуйте завтра.",
        "Слишком много новых учётных записей из этой сети сегодня. Попробуйте завтра.");
    public static readonly PlayerText ServerError = new(
        "Something went wrong on the server (reference {0}). Please try again later.",
        "На сервері сталася помилка (код {0}). Спробуйте пізніше.",
        "На сервере произошла ошибка (код {0}). Попробуйте позже.");

    /// <summary>
    /// AuthenticateAsync gives this for an unknown e-mail and for a wrong password alike, so the
    /// wording must not tell which of the two it was. ReadAsync gives it too when the account is no
    /// longer found.
    /// </summary>
    public static readonly PlayerText WrongCredentials = new(
        "The e-mail or password is not correct.",
        "Неправильна електронна пошта або пароль.",
        "Неверная электронная почта или пароль.");
    public static readonly PlayerText BadEmail = new(
        "Please enter a valid e-mail address.",
        "Введіть правильну адресу електронної пошти.",
        "Введите правильный адрес электронной почты.");
    /// <summary>
    /// Takes the least length, then the greatest: 8 and 64 would read "8 to 64 characters long".
    /// </summary>
    public static readonly PlayerText BadPassword = new(
        "The password must be {0} to {1} characters long.",
        "Пароль має містити від {0} до {1} символів.",
        "Пароль должен содержать от {0} до {1} символов.");
    public static readonly PlayerText BadCountry = new(
        "Please enter your country (at most {0} characters).",
        "Вкажіть свою країну (не більше {0} символів).",
        "Укажите свою страну (не более {0} символов).");
    public static readonly PlayerText EmailTaken = new(
        "An account with this e-mail already exists.",
        "Обліковий запис з цією електронною поштою вже існує.",
        "Учётная запись с этой электронной почтой уже существует.");
    public static readonly PlayerText DeviceFull = new(
        "This device already has the most accounts it may have ({0}).",
        "На цьому пристрої вже створено найбільшу кількість облікових записів ({0}).",
        "На этом устройстве уже создано наибольшее число учётных записей ({0}).");

    /// <summary>
    /// Given when the player's own code in the request differs from the one stored for the
    /// signed-in account.
    /// </summary>
    public static readonly PlayerText PromoAccountMismatch = new(
        "Your account details do not match. Please log in again.",
        "Дані облікового запису не збігаються. Увійдіть ще раз.",
        "Данные учётной записи не совпадают. Войдите ещё раз.");
    public static readonly PlayerText PromoAlreadyEntered = new(
        "You have already entered a promo code.",
        "Ви вже ввели промокод.",
        "Вы уже ввели промокод.");
    /// <summary>
    /// PromoCodeEndpoints recognises a failed try by comparing with this text. Records compare by
    /// value, so another refusal with the same three sentences would be counted as a failed try as
    /// well.
    /// </summary>
    public static readonly PlayerText PromoUnknown = new(
        "There is no such promo code.",
        "Такого промокоду не існує.",
        "Такого промокода не существует.");
    public static readonly PlayerText PromoOwn = new(
        "You cannot enter your own promo code.",
        "Не можна ввести власний промокод.",
        "Нельзя ввести собственный промокод.");
    /// <summary>
    /// Decided by equal DeviceId on the two accounts, after the code has been found.
    /// </summary>
    public static readonly PlayerText PromoSameDevice = new(
        "A promo code from an account on the same device cannot be used.",
        "Промокод облікового запису з того самого пристрою використати не можна.",
        "Промокод учётной записи с того же устройства использовать нельзя.");

    /// <summary>
    /// The argument is the rules' LevelCount. A player already on the last level gets this too
    /// while the pipes fall short of its target.
    /// </summary>
    public static readonly PlayerText PrizeNotWon = new(
        "The prize is for players who have completed all {0} levels.",
        "Приз отримують гравці, які пройшли всі {0} рівнів.",
        "Приз получают игроки, прошедшие все {0} уровней.");
    /// <summary>
    /// "This completion" is the account's current GameRound, the value the earlier claim was stored
    /// under.
    /// </summary>
    public static readonly PlayerText PrizeAlreadyClaimed = new(
        "The prize for this completion has already been claimed.",
        "Приз за це проходження вже отримано.",
        "Приз за это прохождение уже получен.");
}
