using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Holdout.Server.Tests;

/// <summary>
/// Talks to the service the way the game does: URL-encoded forms built field by field, in the
/// game's order, with the digests computed here and not by the service's own code.
/// </summary>
public sealed class GameClient(HttpClient http, int hashConstant)
{
    public sealed record Reply(HttpStatusCode Status, string Text, HttpResponseMessage Message);

    public const string Game = "game";
    public const string Version = "1.0";

    public int HashConstant { get; } = hashConstant;

    /// <summary>The same connection with another digest constant, as a game built with a different one.</summary>
    public GameClient WithHashConstant(int constant) => new(http, constant);

    public static List<KeyValuePair<string, string>> ListForm(string game = Game, int days = 0, int amount = 10, bool russian = false) =>
    [
        new("game", game),
        new("version", Version),
        new("days", days.ToString(CultureInfo.InvariantCulture)),
        new("version_comp", "1"),
        new("amount", amount.ToString(CultureInfo.InvariantCulture)),
        new("russian", russian ? "True" : "False"),
    ];

    public List<KeyValuePair<string, string>> SubmitForm(string name, int scores, int timeGame = 3600,
        string data = "version: 1.0,idPlayer: 7,attempt: 1,mode: story,", string game = Game, bool russian = false)
    {
        string sum = unchecked(timeGame + scores + HashConstant).ToString(CultureInfo.InvariantCulture);
        return
        [
            new("game", game),
            new("version", Version),
            new("name", name),
            new("scores", scores.ToString(CultureInfo.InvariantCulture)),
            new("time_game", timeGame.ToString(CultureInfo.InvariantCulture)),
            new("hash", Md5Hex(game + Version + sum)),
            new("russian", russian ? "True" : "False"),
            new("data", data),
            new("hash_data", Md5Hex(game + Version + data)),
        ];
    }

    public Task<Reply> ListAsync(string game = Game, int days = 0, int amount = 10, bool russian = false) =>
        PostAsync("list", ListForm(game, days, amount, russian));

    public Task<Reply> SubmitAsync(string name, int scores, int timeGame = 3600, string? data = null, string game = Game) =>
        PostAsync("submit", data is null ? SubmitForm(name, scores, timeGame, game: game) : SubmitForm(name, scores, timeGame, data, game));

    public async Task<Reply> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> fields)
    {
        // Like the engine's client: no charset parameter, the escapes are UTF-8.
        using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(Encode(fields)));
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        return await SendAsync(path, content);
    }

    public async Task<Reply> SendAsync(string path, HttpContent content)
    {
        var message = await http.PostAsync(path, content);
        return new Reply(message.StatusCode, await message.Content.ReadAsStringAsync(), message);
    }

    /// <summary>Form encoding as the engine's web client writes it: UTF-8 percent escapes, "+" for a space.</summary>
    public static string Encode(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Join("&", fields.Select(f => Escape(f.Key) + "=" + Escape(f.Value)));

    static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);

#pragma warning disable CA5351 // the game's protocol fixes MD5
    public static string Md5Hex(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351
}
