/*
 * Answers the score board's HTTP requests: listing scores, submitting one, asking for the latest
 * version and viewing a table page. List and submit go through AdmitAsync, which settles the rate
 * limit and reads the form, then through the field checks to the store; version and table check
 * the limit themselves and read no form. Refusals are logged and sent by RefuseAsync, and replies
 * written here end in WriteAsync, which sets Content-Length. UnknownRequestAsync wraps the routing
 * and relies on that length to tell an answered 404 from an empty one. Store failures become a
 * storage refusal, while cancellation passes out to the caller.
 */
using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Holdout.Server.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Holdout.Server;

/// <summary>The list, submission, version and table requests.</summary>
internal sealed class HighscoreEndpoints
{
    /// <summary>
    /// Every reply the game reads starts with this. Refusals carry it too: the game shows the
    /// text after it as the error only when it is there, and a reply without it reads as
    /// "server not available".
    /// </summary>
    public const string ReplyPrefix = "players:";

    /// <summary>
    /// The length limits here count UTF-16 characters, not bytes, and a value of exactly the limit
    /// passes. This one also bounds the game in the table page's query.
    /// </summary>
    public const int MaxGameLength = 64;
    public const int MaxVersionLength = 64;
    /// <summary>
    /// Bounds the name as sent; PlayerNameRule judges it only afterwards.
    /// </summary>
    public const int MaxNameFieldLength = 256;
    public const int MaxDataLength = 4000;
    public const int MaxDigestLength = 64;
    /// <summary>
    /// Used when a list request leaves the amount out. ReadListAsync still clamps it, so with
    /// MaxListAmount at 5 such a request gets 5 rows. The table page starts from MaxListAmount
    /// instead.
    /// </summary>
    public const int DefaultAmount = 10;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly HighscoreServerOptions options;
    readonly IScoreStore store;
    readonly ClientRateLimits limits;
    readonly ILogger logger;

    public HighscoreEndpoints(HighscoreServerOptions options, IScoreStore store, ClientRateLimits limits, ILogger logger)
    {
        this.options = options;
        this.store = store;
        this.limits = limits;
        this.logger = logger;
    }

    /// <summary>
    /// Answers with the JSON of ListReply, or with a refusal when the limit, the form, a field or
    /// the store stands in the way.
    /// </summary>
    public async Task ListAsync(HttpContext context)
    {
        const string request = "list";
        // TryRead runs while the arguments are evaluated, so the request counts against the
        // client's read allowance even if its form is then refused.
        var (form, russian) = await AdmitAsync(context, request, limits.TryRead(context.Connection.RemoteIpAddress)).ConfigureAwait(false);
        // AdmitAsync has already answered here; writing again would add a second reply to the same
        // response.
        if (form is null) return;

        var refusal = ReadListFields(form, out string game, out int days, out int amount);
        if (refusal is not null)
        {
            await RefuseAsync(context, request, refusal, russian).ConfigureAwait(false);
            return;
        }

        // Null means the store failed. A game without scores gives an empty list, which is
        // answered with 200 and an empty "names" array.
        var rows = await ReadListAsync(context, request, game, days, amount).ConfigureAwait(false);
        if (rows is null)
        {
            await RefuseAsync(context, request, Refusal.StorageUnavailable(), russian).ConfigureAwait(false);
            return;
        }
        await ReplyAsync(context, StatusCodes.Status200OK, ListReply(rows)).ConfigureAwait(false);
    }

    /// <summary>
    /// Checks run from the form to the digests, the name, the score's sign and its plausibility,
    /// and the first that fails decides the refusal. Only an entry that passes them all reaches the
    /// store.
    /// </summary>
    public async Task SubmitAsync(HttpContext context)
    {
        const string request = "submit";
        var (form, russian) = await AdmitAsync(context, request, limits.TrySubmit(context.Connection.RemoteIpAddress)).ConfigureAwait(false);
        if (form is null) return;

        var refusal = ReadSubmission(form, out var sent);
        string? name = null;
        // The ??= chain evaluates its right side only while nothing has been refused. That matters
        // because after a failed ReadSubmission sent is default and its Name is null. It also
        // means name is not null once refusal is still null at the end, which the name! below
        // depends on.
        refusal ??= (name = PlayerNameRule.Normalize(sent.Name)) is null ? Refusal.BadName() : null;
        refusal ??= sent.Scores <= 0 ? Refusal.ScoreNotPositive() : null;
        // With MaxScorePerSecond at 100, a 30-second game may score up to 3000, and a time of 0
        // allows no positive score. The product is taken as long, so large settings cannot
        // overflow it.
        refusal ??= IsPlausible(sent.Scores, sent.TimeGame) ? null : Refusal.Implausible();
        if (refusal is not null)
        {
            await RefuseAsync(context, request, refusal, russian).ConfigureAwait(false);
            return;
        }

        // The submission key takes neither the player's name nor the arrival time, so the same
        // game data sent again under another name yields the same key. The stored name is the
        // normalized one, not the one sent.
        var entry = new ScoreEntry(sent.Game, sent.Version, name!, sent.Scores, sent.TimeGame, sent.Data,
            options.Clock.GetUtcNow().ToUnixTimeMilliseconds(),
            SubmissionDigest.SubmissionKey(sent.Game, sent.Version, sent.Scores, sent.TimeGame, sent.Data, options.HashConstant));
        // Three outcomes: true when the entry was added, false when the store did not add it,
        // which is answered as a replay, and null when the store threw.
        bool? added;
        try
        {
            // If the client disconnects, the OperationCanceledException is let through by the
            // filter below, so it is neither logged as a store failure nor answered.
            added = await store.AddAsync(entry, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            ServerLog.StoreFailed(logger, request, exception);
            added = null;
        }
        switch (added)
        {
            case null:
                await RefuseAsync(context, request, Refusal.StorageUnavailable(), russian).ConfigureAwait(false);
                return;
            case false:
                await RefuseAsync(context, request, Refusal.Replay(), russian).ConfigureAwait(false);
                return;
        }
        // Reached only when added is true, so the log line stands for a score actually stored.
        ServerLog.Stored(logger, sent.Scores, sent.Game, ClientRateLimits.Key(context.Connection.RemoteIpAddress));
        await ReplyAsync(context, StatusCodes.Status200OK, ReplyPrefix + "{\"added\":true}").ConfigureAwait(false);
    }

    /// <summary>
    /// Sends the bare version text without ReplyPrefix; a rate-limit refusal still carries the
    /// prefix because RefuseAsync adds it.
    /// </summary>
    public async Task VersionAsync(HttpContext context)
    {
        // The pattern matches only a non-null wait, meaning the client is past its allowance; null
        // lets the request go on.
        if (limits.TryRead(context.Connection.RemoteIpAddress) is int wait)
        {
            await RefuseAsync(context, "version", Refusal.RateLimited(wait), russian: false).ConfigureAwait(false);
            return;
        }
        if (string.IsNullOrEmpty(options.LatestVersion))
        {
            // Since this reply sets Content-Length, UnknownRequestAsync leaves this 404 as it is.
            await ReplyAsync(context, StatusCodes.Status404NotFound, "No version is published.").ConfigureAwait(false);
            return;
        }
        await ReplyAsync(context, StatusCodes.Status200OK, options.LatestVersion).ConfigureAwait(false);
    }

    /// <summary>A web page of one game's table, for people looking at the board in a browser.</summary>
    public async Task TableAsync(HttpContext context)
    {
        const string request = "table";
        if (limits.TryRead(context.Connection.RemoteIpAddress) is int wait)
        {
            await RefuseAsync(context, request, Refusal.RateLimited(wait), russian: false).ConfigureAwait(false);
            return;
        }
        var query = context.Request.Query;
        // Without exactly one "game" value the page shows the game called "game". A single empty
        // value is not replaced and is refused below.
        string game = query["game"].Count == 1 ? query["game"][0] ?? "" : "game";
        int days = 0, amount = options.MaxListAmount;
        Refusal? refusal = null;
        // NumberStyles.None admits digits only, so "-1", "+7" and " 7" are refused here without a
        // separate range check. A number too large for int fails to parse and is refused too.
        if (game.Length == 0 || game.Length > MaxGameLength || game.Any(char.IsControl)) refusal = Refusal.Malformed("game");
        else if (query["days"].Count > 0 && (!int.TryParse(query["days"][0], NumberStyles.None, CultureInfo.InvariantCulture, out days)))
            refusal = Refusal.Malformed("days");
        else if (query["amount"].Count > 0 && !int.TryParse(query["amount"][0], NumberStyles.None, CultureInfo.InvariantCulture, out amount))
            refusal = Refusal.Malformed("amount");
        if (refusal is not null)
        {
            await RefuseAsync(context, request, refusal, russian: false).ConfigureAwait(false);
            return;
        }

        var rows = await ReadListAsync(context, request, game, days, amount).ConfigureAwait(false);
        if (rows is null)
        {
            await RefuseAsync(context, request, Refusal.StorageUnavailable(), russian: false).ConfigureAwait(false);
            return;
        }
        await WriteAsync(context, StatusCodes.Status200OK, "text/html; charset=utf-8", TablePage(game, days, rows)).ConfigureAwait(false);
    }

    /// <summary>
    /// Wraps the routing: a request that found no endpoint, or the wrong method for one, gets a
    /// text saying so instead of an empty 404 or 405.
    /// </summary>
    public async Task UnknownRequestAsync(HttpContext context, RequestDelegate next)
    {
        // Routing must run first, because the status inspected below is the one it leaves behind.
        await next(context).ConfigureAwait(false);
        int status = context.Response.StatusCode;
        // Skips responses that can no longer be changed and those already given a body by
        // WriteAsync, whose own 404 texts would otherwise be overwritten.
        if (context.Response.HasStarted || context.Response.ContentLength is not null) return;
        if (status is not (StatusCodes.Status404NotFound or StatusCodes.Status405MethodNotAllowed)) return;
        // Puts the HTTP method into Field, which RefuseAsync writes to the log.
        var refusal = Refusal.UnknownRequest(status) with { Field = context.Request.Method };
        await RefuseAsync(context, "unknown", refusal, await LanguageOfAsync(context).ConfigureAwait(false)).ConfigureAwait(false);
    }

    /// <summary>
    /// Shared by the list and the table page. Returns null only after a store failure, which is
    /// logged here, so callers just have to send the refusal.
    /// </summary>
    async Task<IReadOnlyList<RankedScore>?> ReadListAsync(HttpContext context, string request, string game, int days, int amount)
    {
        // An amount of 0 or -3 becomes 1, and one above the maximum becomes the maximum.
        // Math.Clamp throws if MaxListAmount is below 1, so the setting must be at least 1.
        amount = Math.Clamp(amount, 1, options.MaxListAmount);
        // Read once, so the start of the period and the upper time passed to the store belong to
        // the same moment, even around midnight.
        var now = options.Clock.GetUtcNow();
        long since = ListPeriod.SinceUnixMs(days, now);
        try
        {
            return await store.ListAsync(game, since, now.ToUnixTimeMilliseconds(), amount, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            ServerLog.StoreFailed(logger, request, exception);
            return null;
        }
    }

    /// <summary>
    /// The out values are usable only when null is returned. The amount's range is not checked
    /// here, since ReadListAsync clamps it.
    /// </summary>
    static Refusal? ReadListFields(IFormCollection form, out string game, out int days, out int amount)
    {
        days = 0;
        amount = DefaultAmount;
        var refusal = FormFields.Text(form, "game", MaxGameLength, required: true, allowControl: false, out game);
        if (refusal is not null) return refusal;
        // "Required" in FormFields asks only that the field be present, so an empty game needs its
        // own check.
        if (game.Length == 0) return Refusal.Malformed("game");
        refusal = FormFields.Integer(form, "days", required: false, fallback: 0, out days);
        if (refusal is not null) return refusal;
        // FormFields.Integer accepts a leading sign, so "-1" parses and has to be turned away
        // here.
        if (days < 0) return Refusal.Malformed("days");
        return FormFields.Integer(form, "amount", required: false, fallback: DefaultAmount, out amount);
    }

    /// <summary>The fields of a submission as sent, before the name rule and the score checks.</summary>
    readonly record struct SentScore(string Game, string Version, string Name, int Scores, int TimeGame, string Data);

    /// <summary>
    /// Reads the fields one by one and stops at the first refusal, leaving sent at its default. The
    /// digests come last because they are computed over the parsed fields.
    /// </summary>
    Refusal? ReadSubmission(IFormCollection form, out SentScore sent)
    {
        sent = default;
        Refusal? refusal;
        if ((refusal = FormFields.Text(form, "game", MaxGameLength, required: true, allowControl: false, out string game)) is not null) return refusal;
        if (game.Length == 0) return Refusal.Malformed("game");
        if ((refusal = FormFields.Text(form, "version", MaxVersionLength, required: true, allowControl: false, out string version)) is not null) return refusal;
        // Control characters pass here and in "data", though FormFields.Text still refuses NUL.
        if ((refusal = FormFields.Text(form, "name", MaxNameFieldLength, required: true, allowControl: true, out string name)) is not null) return refusal;
        // A zero or negative score is let through at this point; SubmitAsync refuses it with its
        // own reason once the digests have matched.
        if ((refusal = FormFields.Integer(form, "scores", required: true, fallback: 0, out int scores)) is not null) return refusal;
        if ((refusal = FormFields.Integer(form, "time_game", required: true, fallback: 0, out int timeGame)) is not null) return refusal;
        if (timeGame < 0) return Refusal.Malformed("time_game");
        if ((refusal = FormFields.Text(form, "hash", MaxDigestLength, required: true, allowControl: false, out string hash)) is not null) return refusal;
        if ((refusal = FormFields.Text(form, "data", MaxDataLength, required: true, allowControl: true, out string data)) is not null) return refusal;
        if ((refusal = FormFields.Text(form, "hash_data", MaxDigestLength, required: true, allowControl: false, out string hashData)) is not null) return refusal;
        if ((refusal = CheckDigests(game, version, timeGame, scores, hash, data, hashData)) is not null) return refusal;
        sent = new SentScore(game, version, name, scores, timeGame, data);
        return null;
    }

    /// <summary>
    /// Recomputes both digests and compares them with those sent, the score's first. Only the score
    /// digest takes HashConstant, so changing that setting makes digests built with the old value
    /// fail. ScoreHash takes timeGame before scores while SubmissionKey takes them the other way
    /// round; both are ints, so a swap would still compile.
    /// </summary>
    Refusal? CheckDigests(string game, string version, int timeGame, int scores, string hash, string data, string hashData)
    {
        if (!SubmissionDigest.Matches(SubmissionDigest.ScoreHash(game, version, timeGame, scores, options.HashConstant), hash))
            return Refusal.WrongDigest();
        if (!SubmissionDigest.Matches(SubmissionDigest.DataHash(game, version, data), hashData))
            return Refusal.WrongDataDigest();
        return null;
    }

    /// <summary>
    /// A score within what the reported play time allows, and a play time a player can have
    /// spent in a mode at all; either check is off at 0.
    /// </summary>
    bool IsPlausible(int scores, int timeGame) =>
        (options.MaxPlayTimeSeconds == 0 || timeGame <= options.MaxPlayTimeSeconds) &&
        (options.MaxScorePerSecond == 0 || scores <= (long)options.MaxScorePerSecond * timeGame);

    /// <summary>
    /// One row gives, for example, players:{"names":[{"position":1,"name":"Ann","scores":900}]}.
    /// Positions are numbered from the order of the rows, so the store's order is the ranking and
    /// equal scores still get different positions.
    /// </summary>
    static string ListReply(IReadOnlyList<RankedScore> rows)
    {
        // Only a starting size; the buffer grows when the names need more.
        var buffer = new ArrayBufferWriter<byte>(256 + rows.Count * 64);
        buffer.Write(Utf8.GetBytes(ReplyPrefix));
        // The writer holds output back until it is flushed, so it must be disposed before
        // WrittenSpan is read, or the end of the JSON would be missing.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("names");
            for (int i = 0; i < rows.Count; i++)
            {
                json.WriteStartObject();
                json.WriteNumber("position", i + 1);
                json.WriteString("name", rows[i].Name);
                json.WriteNumber("scores", rows[i].Score);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Utf8.GetString(buffer.WrittenSpan);
    }

    static string TablePage(string game, int days, IReadOnlyList<RankedScore> rows)
    {
        // The game comes from the query and the names from players, so both are encoded before
        // they enter the markup; the other inserted values are numbers or fixed text.
        var html = HtmlEncoder.Default;
        var page = new StringBuilder(1024 + rows.Count * 96);
        // 0 gives "all time", 1 gives "today (UTC)" and 7 gives "the last 7 days (UTC)".
        string period = days == 0 ? "all time" : days == 1 ? "today (UTC)" : string.Create(CultureInfo.InvariantCulture, $"the last {days} days (UTC)");
        page.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Highscores: ")
            .Append(html.Encode(game)).Append("</title></head><body>\n<h1>")
            .Append(html.Encode(game)).Append(" — ").Append(period).Append("</h1>\n<table>\n<tr><th>#</th><th>Name</th><th>Score</th></tr>\n");
        for (int i = 0; i < rows.Count; i++)
        {
            page.Append("<tr><td>").Append((i + 1).ToString(CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(html.Encode(rows[i].Name))
                .Append("</td><td>").Append(rows[i].Score.ToString(CultureInfo.InvariantCulture))
                .Append("</td></tr>\n");
        }
        page.Append("</table>\n</body></html>\n");
        return page.ToString();
    }

    /// <summary>
    /// The rate limit and the form of a request: the form and its language, or no form when the
    /// request has been refused (the refusal is already answered).
    /// </summary>
    async Task<(IFormCollection? Form, bool Russian)> AdmitAsync(HttpContext context, string request, int? rateLimitWait)
    {
        if (rateLimitWait is int wait)
        {
            // Even a rate-limited request has its form read, because the language of the refusal
            // is a field in it.
            await RefuseAsync(context, request, Refusal.RateLimited(wait), await LanguageOfAsync(context)).ConfigureAwait(false);
            return (null, false);
        }
        // Exactly one of the two results is null, which is what formRefusal! relies on.
        var (form, formRefusal) = await ReadFormAsync(context).ConfigureAwait(false);
        bool russian = FormFields.Russian(form);
        if (form is null) await RefuseAsync(context, request, formRefusal!, russian).ConfigureAwait(false);
        return (form, russian);
    }

    /// <summary>
    /// Turns the ways a form can fail to arrive into refusals. The catch clauses filtered by status
    /// must stay ahead of the plain BadHttpRequestException, which takes whatever status they
    /// leave. Cancellation is not caught.
    /// </summary>
    async Task<(IFormCollection? Form, Refusal? Refusal)> ReadFormAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType) return (null, Refusal.NotAForm());
        try
        {
            return (await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false), null);
        }
        catch (BadHttpRequestException exception) when (exception.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Refusal.TooLarge());
        }
        catch (BadHttpRequestException exception) when (exception.StatusCode == StatusCodes.Status408RequestTimeout)
        {
            // The body stopped arriving: a fault of the connection, not of the form.
            return (null, Refusal.BodyTimedOut());
        }
        catch (InvalidDataException)
        {
            // More fields or longer ones than a form of ours has, or an escape of a NUL.
            return (null, Refusal.UnreadableForm());
        }
        catch (BadHttpRequestException)
        {
            return (null, Refusal.NotAForm());
        }
    }

    /// <summary>The language of a request that is refused before its form was read.</summary>
    async Task<bool> LanguageOfAsync(HttpContext context)
    {
        // The refusal is dropped on purpose of the caller's own: an unreadable form just counts as
        // not Russian.
        var (form, _) = await ReadFormAsync(context).ConfigureAwait(false);
        return FormFields.Russian(form);
    }

    /// <summary>
    /// Logs the reason and field, then sends the text in the request's language after ReplyPrefix.
    /// </summary>
    async Task RefuseAsync(HttpContext context, string request, Refusal refusal, bool russian)
    {
        ServerLog.Refused(logger, request, ClientRateLimits.Key(context.Connection.RemoteIpAddress), refusal.Reason, refusal.Field ?? "");
        // Must precede ReplyAsync, since headers cannot change once the body has started.
        if (refusal.RetryAfterSeconds is int seconds)
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await ReplyAsync(context, refusal.Status, ReplyPrefix + refusal.Text(russian)).ConfigureAwait(false);
    }

    static Task ReplyAsync(HttpContext context, int status, string text) =>
        WriteAsync(context, status, "text/plain; charset=utf-8", text);

    static async Task WriteAsync(HttpContext context, int status, string contentType, string text)
    {
        byte[] body = Utf8.GetBytes(text);
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        // Counted in bytes, not characters: "é" is one character but two bytes in UTF-8, and a
        // wrong length would break the response.
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }
}
