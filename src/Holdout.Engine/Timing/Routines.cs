using System.Collections;

namespace Holdout.Engine;

/// <summary>A running resumable routine; pass it to StopRoutine, or yield it to wait for it.</summary>
public sealed class Routine : IAsyncOperation
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Behaviour Owner = null!;
    internal object? waitingOn;
    internal double resumeAt;
    internal bool endOfFrame;
    internal int steppedFrame = -1;

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs routines: started synchronously up to their first yield, resumed after the frame's
/// delayed calls (or after drawing, for end-of-frame waits). Stopped when their behaviour is
/// destroyed or its object deactivated.
/// </summary>
internal static class Routines
{
    static readonly List<Routine> running = new();
    static readonly List<Routine> snapshot = new();

    internal static void Reset() { running.Clear(); snapshot.Clear(); }

    internal static Routine? Start(Behaviour owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Routine could not be started: '{owner.Name}' is not active.");
            return null;
        }
        var r = new Routine { Owner = owner };
        r.stack.Push(body);
        Step(r);
        if (!r.IsDone) running.Add(r);
        return r;
    }

    internal static void Stop(Routine? r)
    {
        if (r is null) return;
        r.IsDone = true;
        running.Remove(r);
    }

    internal static void StopAll(Behaviour owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].Owner == owner) { running[i].IsDone = true; running.RemoveAt(i); }
    }

    /// <summary>Resumes routines whose wait is over (all but end-of-frame waits).</summary>
    internal static void ResumeDue() => Resume(endOfFrame: false);

    /// <summary>Resumes routines that wait for the end of the frame.</summary>
    internal static void ResumeEndOfFrame() => Resume(endOfFrame: true);

    static void Resume(bool endOfFrame)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var r in snapshot)
        {
            if (r.IsDone || r.endOfFrame != endOfFrame) continue;
            if (r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            if (!endOfFrame && r.steppedFrame == Time.frameCount) continue;   // a yield waits at least until the next frame
            if (!IsReady(r)) continue;
            Step(r);
        }
        running.RemoveAll(r => r.IsDone);
        snapshot.Clear();
    }

    static bool IsReady(Routine r) => r.waitingOn switch
    {
        null => true,
        WaitForSeconds => Time.time >= r.resumeAt,
        WaitForRealSeconds => Time.realtimeSinceStartup >= r.resumeAt,
        WaitForEndOfFrame => true,
        WaitUntil w => SafeCondition(r, w),
        IAsyncOperation op => op.IsDone,
        _ => true,
    };

    static bool SafeCondition(Routine r, WaitUntil w)
    {
        using var scope = new Lifecycle.CallScope(r.Owner);
        try { return w.Condition(); }
        catch (Exception e) { Lifecycle.ReportException(e, r.Owner, "routine condition"); r.IsDone = true; return false; }
    }

    /// <summary>Advances the routine until it yields something to wait for, or ends.</summary>
    static void Step(Routine r)
    {
        r.waitingOn = null;
        r.endOfFrame = false;
        r.steppedFrame = Time.frameCount;
        using var scope = new Lifecycle.CallScope(r.Owner);
        while (r.stack.Count > 0 && !r.IsDone)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Lifecycle.ReportException(e, r.Owner, "routine");
                r.IsDone = true;
                return;
            }
            if (!moved) { r.stack.Pop(); continue; }

            switch (top.Current)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.waitingOn = w; r.resumeAt = Time.time + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    r.waitingOn = w; r.resumeAt = Time.realtimeSinceStartup + w.Seconds;
                    return;
                case WaitForEndOfFrame w:
                    r.waitingOn = w; r.endOfFrame = true;
                    return;
                case IAsyncOperation op when op.IsDone:
                    continue;
                case var other:
                    r.waitingOn = other;   // null: next frame; a wait or an operation: polled
                    return;
            }
        }
        r.IsDone = true;
    }
}
