using System.Collections;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Where the online screens send their requests. The app hands over the highscore service's
/// address, given on its command line or of the table it hosts itself, which may still be
/// starting: a request waits for it (see <see cref="WaitForAddress"/>). A screen's address is
/// either a full http or https address, or a path ("/list") under the service's.
/// </summary>
public static class OnlineServices
{
    static readonly Task<Uri?> None = Task.FromResult<Uri?>(null);
    static Task<Uri?> address = None;

    static OnlineServices()
    {
        StaticState.Register(static () => address = None);
    }

    /// <summary>The service's address once it is known; null for none.</summary>
    public static Task<Uri?> Address
    {
        get => address;
        set => address = value ?? None;
    }

    /// <summary>The service's address if it is known now; null while there is none (the screens then say the server is not available).</summary>
    public static Uri? BaseAddress
    {
        get => address.IsCompletedSuccessfully ? address.Result : null;
        set => address = Task.FromResult(value);
    }

    /// <summary>Waits, at most the requests' timeout of real time, for an address that is still being had.</summary>
    public static IEnumerator WaitForAddress()
    {
        double until = Time.realtimeSinceStartup + FormPost.TimeoutSeconds;
        while (!address.IsCompleted && Time.realtimeSinceStartup < until) yield return null;
    }

    /// <summary>The address a request to <paramref name="url"/> goes to; "" when there is no service to ask.</summary>
    public static string AddressOf(string? url)
    {
        if (Browser.ParseWebAddress(url) is { } full) return full.AbsoluteUri;
        var baseAddress = BaseAddress;
        if (baseAddress is null || string.IsNullOrWhiteSpace(url) || url.Contains("://", StringComparison.Ordinal)) return "";
        return Uri.TryCreate(baseAddress, url.Trim(), out var combined) ? combined.AbsoluteUri : "";
    }

    /// <summary>"True" or "False", as the service reads the language flag.</summary>
    public static string RussianField(bool russian) => russian ? "True" : "False";
}
