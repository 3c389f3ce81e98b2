using System.Collections;

namespace SlideRace.Engine;

/// <summary>Wait for seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait until the end of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>An operation a timed sequence can wait for (a file read, for example).</summary>
public interface IWaitOperation
{
    bool IsDone { get; }
}

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Operation }

    internal Coroutine(Component? owner, IEnumerator? routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The component the sequence runs for; none only while a pooled handle waits in the pool.</summary>
    public Component? Owner { get; private set; }
    /// <summary>The sequence's steps; none for a pooled one-wait sequence, which has <see cref="Then"/> instead.</summary>
    internal IEnumerator? Routine { get; }
    /// <summary>For a pooled one-wait sequence (<see cref="Component.RunAfter(WaitForSeconds, Action)"/>): what runs after the wait.</summary>
    internal Action? Then { get; private set; }
    internal WaitKind Kind { get; set; }
    internal double ResumeAt { get; set; }
    internal long YieldFrame { get; set; }
    internal IWaitOperation? Operation { get; set; }

    /// <summary>True once the sequence has ended, by finishing, by being stopped or with its owner.</summary>
    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;

    /// <summary>A one-wait sequence, made once and used again: nobody holds its handle.</summary>
    internal static Coroutine Pooled() => new(null, null);

    internal void Reuse(Component owner, Action then)
    {
        Owner = owner;
        Then = then;
        IsFinished = false;
    }

    internal void Release()
    {
        Owner = null;
        Then = null;
        Operation = null;
    }
}

/// <summary>Runs the timed sequences of all components.</summary>
public sealed class CoroutineScheduler
{
    // Tolerance for summed frame times, so a 1 s wait made of 60 frames of 1/60 s ends on the 60th.
    const double Epsilon = 1e-6;

    readonly GameHost host;
    // Sized for a race's sequences, so the first ones of a new host do not grow the lists in a tick.
    const int Prepared = 32;
    readonly List<Coroutine> running = new(Prepared * 2);
    // One-wait sequences that ended, for the next wait: a pick-up's flash or a brake's release allocates nothing,
    // not even the first of a new host's, as a few handles are made with the scheduler.
    readonly Stack<Coroutine> spare = new(Prepared);
    Coroutine[] buffer = new Coroutine[64];

    internal CoroutineScheduler(GameHost host)
    {
        this.host = host;
        for (int i = 0; i < Prepared / 2; i++) spare.Push(Coroutine.Pooled());
    }

    /// <summary>Number of sequences still running.</summary>
    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Runs an action after a wait, as a sequence of that one wait would, from a pool of handles.</summary>
    internal void StartAfter(Component owner, object wait, Action then)
    {
        var co = spare.Count > 0 ? spare.Pop() : Coroutine.Pooled();
        co.Reuse(owner, then);
        running.Add(co);
        Await(co, wait);
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in running)
            if (co.Owner == owner) co.IsFinished = true;
    }

    /// <summary>Resumes sequences waiting for a frame, for game or real time, or for an operation.</summary>
    internal void RunFrame() => Run(endOfFrame: false);

    /// <summary>Resumes sequences waiting for the end of the frame.</summary>
    internal void RunEndOfFrame() => Run(endOfFrame: true);

    void Run(bool endOfFrame)
    {
        int n = running.Count;
        if (n == 0) return;
        if (buffer.Length < n) Array.Resize(ref buffer, Math.Max(n, buffer.Length * 2));
        running.CopyTo(buffer);
        var time = host.Time;
        int finished = 0;
        for (int i = 0; i < n; i++)
        {
            var co = buffer[i];
            buffer[i] = null!;
            if (co.IsFinished || OwnerGone(co)) { co.IsFinished = true; finished++; continue; }
            bool ready;
            if (co.Kind == Coroutine.WaitKind.EndOfFrame)
                ready = endOfFrame && co.YieldFrame <= time.FrameCount && !(co.YieldFrame == time.FrameCount && co.ResumeAt > 0);
            else
                // Every other wait lasts at least into the next frame, even a zero one or a finished operation,
                // so a sequence never runs twice in the frame that asked for the wait.
                ready = !endOfFrame && time.FrameCount > co.YieldFrame && co.Kind switch
                {
                    Coroutine.WaitKind.NextFrame => true,
                    Coroutine.WaitKind.GameTime => time.TimeSeconds + Epsilon >= co.ResumeAt,
                    Coroutine.WaitKind.RealTime => time.RealTimeSeconds + Epsilon >= co.ResumeAt,
                    Coroutine.WaitKind.Operation => OperationDone(co),
                    _ => false,
                };
            if (ready)
            {
                Advance(co);
                if (co.IsFinished) finished++;
            }
        }
        // Sweeping a thousand running sequences each frame costs more than the check; one ended elsewhere
        // (stopped by its handle after its turn) is found in the next pass.
        if (finished > 0) RemoveFinished();
    }

    void RemoveFinished()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (!co.IsFinished)
            {
                running[kept++] = co;
                continue;
            }
            if (co.Then != null)
            {
                co.Release();
                spare.Push(co);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    /// <summary>Whether the awaited operation is done; one that fails to say ends its sequence, logged.</summary>
    bool OperationDone(Coroutine co)
    {
        try
        {
            return co.Operation == null || co.Operation.IsDone;
        }
        catch (Exception ex)
        {
            host.ReportError(co.Owner, "timed sequence", ex);
            co.IsFinished = true;
            return false;
        }
    }

    static bool OwnerGone(Coroutine co) => co.Owner is not { } owner || owner.GameObject == null || owner.GameObject.IsDestroyed;

    void Advance(Coroutine co)
    {
        if (co.Then is { } then)
        {
            // The one wait is over: the rest of the sequence is the action.
            co.IsFinished = true;
            try
            {
                then();
            }
            catch (Exception ex)
            {
                host.ReportError(co.Owner, "timed sequence", ex);
            }
            return;
        }
        // Only a pooled sequence has no routine, and it always has its action until it is released.
        if (co.Routine is not { } routine) { co.IsFinished = true; return; }
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception ex)
        {
            host.ReportError(co.Owner, "timed sequence", ex);
            co.IsFinished = true;
            return;
        }
        if (!more) { co.IsFinished = true; return; }
        Await(co, routine.Current);
    }

    /// <summary>Sets what a sequence waits for, from the value it yielded.</summary>
    void Await(Coroutine co, object? wait)
    {
        var time = host.Time;
        co.YieldFrame = time.FrameCount;
        co.Operation = null;
        co.ResumeAt = 0;
        switch (wait)
        {
            case null:
                co.Kind = Coroutine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                co.Kind = Coroutine.WaitKind.GameTime;
                co.ResumeAt = time.TimeSeconds + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                co.Kind = Coroutine.WaitKind.RealTime;
                co.ResumeAt = time.RealTimeSeconds + r.Seconds;
                break;
            case WaitForEndOfFrame:
                co.Kind = Coroutine.WaitKind.EndOfFrame;
                // A wait asked for during the end-of-frame pass itself means the next frame's end.
                co.ResumeAt = host.InEndOfFramePass ? 1 : 0;
                break;
            case IWaitOperation op:
                co.Kind = Coroutine.WaitKind.Operation;
                co.Operation = op;
                break;
            default:
                co.Kind = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Ends the sequences of destroyed owners, so their handles read finished as soon as the owner is gone.</summary>
    internal void Compact()
    {
        foreach (var co in running)
            if (OwnerGone(co)) co.IsFinished = true;
        RemoveFinished();
    }

    internal void Clear() => running.Clear();
}
