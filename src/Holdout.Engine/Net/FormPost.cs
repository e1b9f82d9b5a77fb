namespace Holdout.Engine;

/// <summary>
/// One URL-encoded form post with a text reply, as a routine waits for it: yield it, and read
/// <see cref="Text"/> and <see cref="Error"/> once it is done. The request runs off the main
/// thread, so nothing waits on it in a frame. It ends with the reply, or with an error: the
/// request could not be made, the server answered with a status outside 2xx (its text is still
/// in <see cref="Text"/>), or no answer came within <see cref="TimeoutSeconds"/> of real time.
/// </summary>
public sealed class FormPost : IAsyncOperation
{
    static readonly HttpFormTransport httpTransport = new();
    static IFormTransport transport = httpTransport;
    static int inFlight;

    /// <summary>Longest wait for an answer, in real seconds (set from the tables at start).</summary>
    public static float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;
    public const float DefaultTimeoutSeconds = 15f;

    static IFormTransport DefaultTransport => httpTransport;

    static FormPost()
    {
        StaticState.Register(static () =>
        {
            transport = DefaultTransport;
            TimeoutSeconds = DefaultTimeoutSeconds;
        });
    }

    /// <summary>How posts reach a server; tests put in one of their own. Null puts back HTTP.</summary>
    public static IFormTransport Transport
    {
        get => transport;
        set => transport = value ?? DefaultTransport;
    }

    /// <summary>Posts whose transport has not finished yet (answered, failed or stopped).</summary>
    public static int InFlight => Volatile.Read(ref inFlight);

    readonly Task<FormReply>? task;
    readonly CancellationTokenSource? cancel;
    readonly double deadline;
    readonly int startFrame;
    bool done;

    FormPost(Uri? address, IReadOnlyList<KeyValuePair<string, string>> fields, string? refusal)
    {
        Address = address;
        startFrame = Time.frameCount;
        if (refusal is not null)
        {
            Text = "";
            Error = refusal;
            return;
        }
        deadline = Time.realtimeSinceStartup + Math.Max(0f, TimeoutSeconds);
        cancel = new CancellationTokenSource();
        Interlocked.Increment(ref inFlight);
        try
        {
            task = transport.PostAsync(address!, fields, cancel.Token);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            task = Task.FromException<FormReply>(e);
        }
        task.ContinueWith(static _ => Interlocked.Decrement(ref inFlight), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Starts posting <paramref name="form"/> to <paramref name="address"/>. An address that is not
    /// an absolute http or https one ends the post at once with an error, without a request.
    /// </summary>
    public static FormPost Send(string? address, WebForm form)
    {
        var uri = Browser.ParseWebAddress(address);
        return uri is null
            ? new FormPost(null, form.Fields, $"no server address (\"{address}\")")
            : new FormPost(uri, form.Fields.ToArray(), null);
    }

    /// <summary>Where the form went; null when the address was not usable.</summary>
    public Uri? Address { get; }

    /// <summary>The reply text; empty until done, and when nothing came back.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Null after a 2xx reply; otherwise why the post failed.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the reply; 0 when none came.</summary>
    public int Status { get; private set; }

    /// <summary>
    /// Done once the reply or the error is in. A post is never done in the frame that sent it,
    /// so whoever sent it always hears back on a later frame, however fast the answer came.
    /// </summary>
    public bool IsDone
    {
        get
        {
            if (!done && Time.frameCount > startFrame) Poll();
            return done;
        }
    }

    void Poll()
    {
        if (task is null)
        {
            done = true;   // refused without a request
            return;
        }
        if (task.IsCompleted)
        {
            if (task.IsCompletedSuccessfully)
            {
                var reply = task.Result;
                Status = reply.Status;
                Finish(reply.Text ?? "", reply.Status is >= 200 and < 300 ? null : $"HTTP {reply.Status}");
            }
            else
            {
                var fault = task.Exception?.GetBaseException();
                Finish("", fault is null or OperationCanceledException ? "the request was stopped" : fault.Message);
            }
        }
        else if (Time.realtimeSinceStartup >= deadline)
        {
            Finish("", $"no answer within {NumberText.Format(TimeoutSeconds)} s");
        }
    }

    void Finish(string text, string? error)
    {
        Text = text;
        Error = error;
        done = true;
        // Not disposed: the transport may still be winding down on its thread.
        cancel?.Cancel();
    }

    /// <summary>Gives up waiting: the request is stopped and the post ends with an error.</summary>
    public void Abort()
    {
        if (!done) Finish("", "the request was stopped");
    }
}
