using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Holdout.Server;

/// <summary>
/// A request turned away: its HTTP status, its reason for the log and the text the player reads.
/// The game's client shows a reply text only when the request succeeded at the transport level
/// and the text holds "players:" without "added"; an error status reads as "server not
/// available". So refusals the player can act on (a bad name, a failed check, a replay) answer
/// 200 with the reason; only an oversized or stalled body, the rate limit and a storage failure
/// use an error status.
/// </summary>
internal sealed record Refusal(int Status, RefusalReason Reason, string English, string Russian,
    string? Field = null, int? RetryAfterSeconds = null)
{
    /// <summary>The status of refusals whose text the player is meant to read.</summary>
    const int Shown = StatusCodes.Status200OK;

    public string Text(bool russian) => russian ? Russian : English;

    public static Refusal NotAForm() => new(Shown, RefusalReason.NotAForm,
        "The request must be a URL-encoded form.",
        "Запрос должен быть формой в URL-кодировке.");

    public static Refusal UnreadableForm() => new(Shown, RefusalReason.UnreadableForm,
        "The form cannot be read: too many or too long fields, or characters a form may not carry.",
        "Форму невозможно прочитать: слишком много или слишком длинные поля либо недопустимые символы.");

    public static Refusal TooLarge() => new(StatusCodes.Status413PayloadTooLarge, RefusalReason.TooLarge,
        "The request is too large.",
        "Запрос слишком велик.");

    public static Refusal BodyTimedOut() => new(StatusCodes.Status408RequestTimeout, RefusalReason.BodyTimedOut,
        "The request's body stopped arriving.",
        "Тело запроса перестало поступать.");

    public static Refusal Missing(string field) => new(Shown, RefusalReason.MissingField,
        $"The request lacks the field \"{field}\".",
        $"В запросе нет поля «{field}».", field);

    public static Refusal Malformed(string field) => new(Shown, RefusalReason.MalformedField,
        $"The field \"{field}\" has a value that cannot be used.",
        $"Поле «{field}» содержит недопустимое значение.", field);

    public static Refusal WrongDigest() => new(Shown, RefusalReason.WrongDigest,
        "The result failed its integrity check and was not accepted.",
        "Результат не прошёл проверку целостности и не принят.");

    public static Refusal WrongDataDigest() => new(Shown, RefusalReason.WrongDataDigest,
        "The session details failed their integrity check and were not accepted.",
        "Данные сессии не прошли проверку целостности и не приняты.");

    public static Refusal BadName() => new(Shown, RefusalReason.BadName,
        $"The name must be {PlayerNameRule.MinLength} to {PlayerNameRule.MaxLength} characters long, without control characters.",
        $"Имя должно быть длиной от {PlayerNameRule.MinLength} до {PlayerNameRule.MaxLength} символов, без управляющих символов.");

    public static Refusal ScoreNotPositive() => new(Shown, RefusalReason.ScoreNotPositive,
        "Only a score above zero goes on the table.",
        "В таблицу попадает только счёт больше нуля.");

    public static Refusal Implausible() => new(Shown, RefusalReason.ImplausibleScore,
        "This score cannot be reached in the reported play time.",
        "Такой счёт невозможно набрать за указанное время игры.");

    public static Refusal Replay() => new(Shown, RefusalReason.Replay,
        "This result has already been received.",
        "Этот результат уже был получен.");

    public static Refusal RateLimited(int retryAfterSeconds) => new(StatusCodes.Status429TooManyRequests, RefusalReason.RateLimited,
        string.Create(CultureInfo.InvariantCulture, $"Too many requests. Try again in {retryAfterSeconds} s."),
        string.Create(CultureInfo.InvariantCulture, $"Слишком много запросов. Повторите через {retryAfterSeconds} с."),
        RetryAfterSeconds: retryAfterSeconds);

    public static Refusal StorageUnavailable() => new(StatusCodes.Status503ServiceUnavailable, RefusalReason.StorageUnavailable,
        "The highscore table is unavailable right now. Try again later.",
        "Таблица рекордов сейчас недоступна. Попробуйте позже.");

    /// <summary>An address or method the service does not answer; keeps the router's 404 or 405.</summary>
    public static Refusal UnknownRequest(int status) => new(status, RefusalReason.UnknownRequest,
        "Unknown request. This server answers POST /list, POST /submit, GET or POST /version and GET /table.",
        "Неизвестный запрос. Сервер отвечает на POST /list, POST /submit, GET или POST /version и GET /table.");
}
