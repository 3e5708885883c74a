/*
 * Builds the how-to-play page on the server as one HTML document per request. Render picks the
 * text for the language, and each language method returns a title and a ready HTML body with the
 * numbers of GameRules written into its sentences. All three bodies call LevelTable for the list
 * of levels, passing their own column headings. PageLayout then puts the result into the common
 * frame and sets the response headers. Nothing is kept between requests, so a page depends only on
 * the language and the rules passed in.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Tavrolet.GameServer.Forms;
using Tavrolet.GameServer.Settings;

namespace Tavrolet.GameServer.Pages;

/// <summary>How to play, in the player's language; the numbers come from the server's own rules.</summary>
static class InstructionsPage
{
    /// <summary>
    /// The caller chooses the language, so nothing in the request itself affects the text; http is
    /// needed only because PageLayout.Html sets headers on its response. The rules are passed on
    /// unchecked, and whatever numbers they hold are what the player reads.
    /// </summary>
    public static IResult Render(HttpContext http, PlayerLanguage language, GameRules rules)
    {
        // English is the default arm, so a language value without its own text still gives a full
        // page instead of an exception. A new language needs an arm here and one in
        // PageEndpoints.TagOf, whose default is also English; with only one of them the lang
        // attribute and the text would disagree.
        var text = language switch
        {
            PlayerLanguage.Ukrainian => Ukrainian(rules),
            PlayerLanguage.Russian => Russian(rules),
            _ => English(rules),
        };
        // The title goes in as plain text because Document encodes it, while the body goes in as
        // finished markup and is not encoded again.
        return PageLayout.Html(http, PageLayout.Document(PageEndpoints.TagOf(language), text.Title, text.Body));
    }

    /// <summary>
    /// The two parts follow different rules: Title is plain text without markup, and Body is HTML
    /// inserted as it stands. A tag in Title would show up as visible characters, and a bare
    /// ampersand or angle bracket in Body would be read as markup.
    /// </summary>
    sealed record PageText(string Title, string Body);

    /// <summary>
    /// Makes one row per level, so the table grows and shrinks with the rules without any edit to
    /// the texts. The headings are placed in the markup unencoded, which suits the fixed phrases
    /// the language methods pass; text from elsewhere would have to go through PageLayout.Encode
    /// first.
    /// </summary>
    static string LevelTable(GameRules rules, string levelColumn, string targetColumn)
    {
        var rows = new StringBuilder();
        // Levels are numbered from 1 and the last one is included: a LevelCount of 3 gives rows 1,
        // 2 and 3, each with its own TargetOf value. With a count of 0 the loop does not run and
        // the table has only its heading row.
        for (var level = 1; level <= rules.LevelCount; level++)
            rows.Append("<tr><td>").Append(level).Append("</td><td>").Append(rules.TargetOf(level)).Append("</td></tr>");
        // The levels class is what the style sheet in PageLayout.Document uses to align the last
        // column to the right, so the two names must stay the same.
        return $"<table class=\"levels\"><thead><tr><th>{levelColumn}</th><th>{targetColumn}</th></tr></thead><tbody>{rows}</tbody></table>";
    }

    /// <summary>
    /// Single braces in this raw string are filled in from the rules, so the text cannot hold a
    /// literal brace unless the string gets a second dollar sign and every placeholder doubled
    /// braces. The level rule appears twice, as PipesPerLevelStep × n in the sentence and as
    /// TargetOf in the table, and both must describe the same progression: with a step of 10, level
    /// 3 reads as 30 pipes in the sentence and must have 30 in its row. The heading spells the
    /// number of levels as a word, so it does not follow LevelCount.
    /// </summary>
    static PageText English(GameRules r) => new("How to play Tavrolet", $"""
        <header><h1>Tavrolet</h1><p>How to play</p></header>
        <main>
        <section><h2>Fly</h2>
        <p>Tap the screen to make the bird flap upwards; gravity pulls it back down. The floor and the ceiling bounce it back into the sky, so keep tapping gently and steer it between the pipes.</p></section>
        <section><h2>Pipes</h2>
        <p>Pairs of pipes fly in from the right. Every pair you pass through its gap adds one to your pipe counter. Touching the upper or the lower pipe of a pair costs one life.</p></section>
        <section><h2>Lives</h2>
        <p>You start with {r.StartLives} lives. When they run out the game is over: save, and you start the same level again from its first pipe with {r.GameOverLives} lives.</p></section>
        <section><h2>Ten levels</h2>
        <p>There are {r.LevelCount} levels. Level n is complete when you have passed {r.PipesPerLevelStep} × n pipes in it; then the next level opens and your pipe counter starts from zero.</p>
        {LevelTable(r, "Level", "Pipes to pass")}</section>
        <section><h2>Promo codes</h2>
        <ul><li>Your account has its own promo code. Share it with friends from the game.</li>
        <li>Enter a friend's code once, right after you register or later on the account screen, and you receive {r.PromoCodeLives} extra lives.</li>
        <li>Each time another player enters your code you earn {r.PromoOwnerBonusLives} bonus lives.</li></ul></section>
        <section><h2>Bonus lives</h2>
        <p>Bonus lives wait on your account screen. Press the collect button to move all of them into the game.</p></section>
        <section><h2>Adverts</h2>
        <p>Watch a rewarded video to earn a life. You can watch up to {r.RewardedViewsPerLevel} videos in each level, with a short pause after each one.</p></section>
        <section><h2>Saving</h2>
        <p>Your progress is saved on the game server when you complete a level, when the game is over, when you press a save button and when you leave the game. Progress that could not have been played honestly is not saved.</p></section>
        <section><h2>The prize</h2>
        <p>Complete level {r.LevelCount} by passing all {r.TargetOf(r.LevelCount)} of its pipes and you may claim the cash prize: open the prize panel, check your statistics and enter your e-mail and password. Each completion can be claimed once; the winners are listed on the winners page.</p>
        <p class="note">Good luck, and keep your password to yourself.</p></section>
        </main>
        """);

    /// <summary>
    /// Same sections, order and placeholders as the English text, so a rule that changes in wording
    /// has to be changed in all three. The nouns after the numbers are written in one fixed form,
    /// which fits counts such as 5 or 10; Ukrainian uses other forms after 2, 3 or 4, so a new
    /// value in the rules can call for a new ending here.
    /// </summary>
    static PageText Ukrainian(GameRules r) => new("Як грати в Tavrolet", $"""
        <header><h1>Tavrolet</h1><p>Як грати</p></header>
        <main>
        <section><h2>Політ</h2>
        <p>Торкніться екрана, щоб пташка змахнула крилами й злетіла вгору; сила тяжіння тягне її донизу. Підлога і стеля відштовхують її назад у небо, тож торкайтеся легко й ведіть її між трубами.</p></section>
        <section><h2>Труби</h2>
        <p>Пари труб летять праворуч. Кожна пара, крізь проміжок якої ви пролетіли, додає одиницю до лічильника труб. Дотик до верхньої чи нижньої труби забирає одне життя.</p></section>
        <section><h2>Життя</h2>
        <p>На початку у вас {r.StartLives} життів. Коли вони закінчуються, гра завершується: збережіться, і ви почнете той самий рівень з першої труби з {r.GameOverLives} життями.</p></section>
        <section><h2>Десять рівнів</h2>
        <p>У грі {r.LevelCount} рівнів. Рівень n пройдено, коли ви пролетіли в ньому {r.PipesPerLevelStep} × n труб; тоді відкривається наступний рівень, а лічильник труб починається з нуля.</p>
        {LevelTable(r, "Рівень", "Скільки труб пролетіти")}</section>
        <section><h2>Промокоди</h2>
        <ul><li>Ваш обліковий запис має власний промокод. Діліться ним з друзями прямо з гри.</li>
        <li>Введіть промокод друга один раз, одразу після реєстрації або пізніше на екрані облікового запису, і отримаєте {r.PromoCodeLives} додаткових життів.</li>
        <li>Щоразу, коли інший гравець вводить ваш промокод, ви отримуєте {r.PromoOwnerBonusLives} бонусних життів.</li></ul></section>
        <section><h2>Бонусні життя</h2>
        <p>Бонусні життя чекають на екрані облікового запису. Натисніть кнопку, щоб перенести їх усі в гру.</p></section>
        <section><h2>Реклама</h2>
        <p>Перегляньте рекламне відео з винагородою, щоб отримати життя. На кожному рівні можна переглянути до {r.RewardedViewsPerLevel} відео, з короткою перервою після кожного.</p></section>
        <section><h2>Збереження</h2>
        <p>Ваш прогрес зберігається на ігровому сервері, коли ви проходите рівень, коли гра завершується, коли ви натискаєте кнопку збереження і коли виходите з гри. Прогрес, якого неможливо досягти чесною грою, не зберігається.</p></section>
        <section><h2>Приз</h2>
        <p>Пройдіть рівень {r.LevelCount}, пролетівши всі його {r.TargetOf(r.LevelCount)} труб, і ви можете отримати грошовий приз: відкрийте панель призу, перевірте статистику та введіть свою електронну пошту й пароль. За кожне проходження приз можна отримати один раз; переможців показано на сторінці переможців.</p>
        <p class="note">Успіхів, і нікому не повідомляйте свій пароль.</p></section>
        </main>
        """);

    /// <summary>
    /// Keeps step with the other two texts section by section. Here too the noun endings are fixed
    /// while the numbers vary: the form after StartLives reads properly with 5 but not with 3, so
    /// check the sentences when the rules change.
    /// </summary>
    static PageText Russian(GameRules r) => new("Как играть в Tavrolet", $"""
        <header><h1>Tavrolet</h1><p>Как играть</p></header>
        <main>
        <section><h2>Полёт</h2>
        <p>Коснитесь экрана, чтобы птичка взмахнула крыльями и взлетела вверх; сила тяжести тянет её вниз. Пол и потолок отталкивают её обратно в небо, так что касайтесь легко и ведите её между трубами.</p></section>
        <section><h2>Трубы</h2>
        <p>Пары труб летят справа. Каждая пара, через просвет которой вы пролетели, добавляет единицу к счётчику труб. Касание верхней или нижней трубы отнимает одну жизнь.</p></section>
        <section><h2>Жизни</h2>
        <p>В начале у вас {r.StartLives} жизней. Когда они заканчиваются, игра окончена: сохранитесь, и вы начнёте тот же уровень с первой трубы с {r.GameOverLives} жизнями.</p></section>
        <section><h2>Десять уровней</h2>
        <p>В игре {r.LevelCount} уровней. Уровень n пройден, когда вы пролетели в нём {r.PipesPerLevelStep} × n труб; тогда открывается следующий уровень, а счётчик труб начинается с нуля.</p>
        {LevelTable(r, "Уровень", "Сколько труб пролететь")}</section>
        <section><h2>Промокоды</h2>
        <ul><li>У вашей учётной записи есть собственный промокод. Делитесь им с друзьями прямо из игры.</li>
        <li>Введите промокод друга один раз, сразу после регистрации или позже на экране учётной записи, и получите {r.PromoCodeLives} дополнительных жизней.</li>
        <li>Каждый раз, когда другой игрок вводит ваш промокод, вы получаете {r.PromoOwnerBonusLives} бонусных жизней.</li></ul></section>
        <section><h2>Бонусные жизни</h2>
        <p>Бонусные жизни ждут на экране учётной записи. Нажмите кнопку, чтобы перенести их все в игру.</p></section>
        <section><h2>Реклама</h2>
        <p>Посмотрите рекламное видео с наградой, чтобы получить жизнь. На каждом уровне можно посмотреть до {r.RewardedViewsPerLevel} видео, с короткой паузой после каждого.</p></section>
        <section><h2>Сохранение</h2>
        <p>Ваш прогресс сохраняется на игровом сервере, когда вы проходите уровень, когда игра окончена, когда вы нажимаете кнопку сохранения и когда выходите из игры. Прогресс, которого невозможно достичь честной игрой, не сохраняется.</p></section>
        <section><h2>Приз</h2>
        <p>Пройдите уровень {r.LevelCount}, пролетев все его {r.TargetOf(r.LevelCount)} труб, и вы можете получить денежный приз: откройте панель приза, проверьте статистику и введите свою электронную почту и пароль. За каждое прохождение приз можно получить один раз; победители показаны на странице победителей.</p>
        <p class="note">Удачи, и никому не сообщайте свой пароль.</p></section>
        </main>
        """);
}
