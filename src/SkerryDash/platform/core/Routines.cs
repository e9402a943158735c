/*
 * Runs coroutines cooperatively, each held as a stack of enumerators with the routine itself at
 * the bottom and the nested one now running on top. Step advances one until it records a wait or
 * ends; ResumeDue and ResumeEndOfFrame pick the routines whose wait is over and hand them to Step.
 * Routine code may start or stop others in the middle of a pass, so ending only marks a routine
 * done, and RemoveDone sweeps the list once the pass is over.
 */
using System.Collections;

namespace SkerryDash.Platform;

internal sealed class Routines
{
    readonly List<Coroutine> _running = new();
    readonly List<Coroutine> _endOfFrame = new();
    bool _anyDone;
    int _endOfFrameWaits; // routines that took an end-of-frame wait since the last end of frame
    int _pass;
    bool _inPass;

    public Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? spent = null)
    {
        Coroutine co;
        // Reuse needs a routine that has ended and belongs to the same owner; otherwise a new
        // object is made.
        if (spent != null && spent.isDone && spent.owner == owner)
        {
            co = spent;
            co.isDone = false;
            co.stack.Clear();
            co.custom = null;
            co.other = null;
        }
        else co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        if (co.listed)
        {
            // Ended but not yet swept out, it keeps its place (the list is not shifted under a pass over
            // it); like a routine added to the end, it is not resumed again in the pass that started it.
            co.startedInPass = _inPass ? _pass : -1;
        }
        else
        {
            _running.Add(co);
            co.listed = true;
            // No pass has this number. A routine appended during a pass lies beyond the count
            // ResumeDue took, so it needs no other guard.
            co.startedInPass = -1;
        }
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        // The enumerators are dropped, not disposed, so their finally blocks do not run. A routine
        // waiting on this one becomes due through isDone at a later ResumeDue.
        if (co.isDone) return;
        co.isDone = true;
        co.stack.Clear();
        _anyDone = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _running) if (co.owner == owner) Stop(co);
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var co in _running) if (co.owner.gameObject == go) Stop(co);
    }

    /// <summary>
    /// Clearing listed lets an ended routine that is reused later be added to the list again.
    /// </summary>
    public void Clear() { foreach (var co in _running) co.listed = false; _running.Clear(); _endOfFrame.Clear(); _endOfFrameWaits = 0; _anyDone = false; }

    /// <summary>Resumes routines whose wait is over (all but end-of-frame waits).</summary>
    public void ResumeDue()
    {
        _pass++;
        _inPass = true;
        try
        {
            var count = _running.Count;
            for (int i = 0; i < count; i++)
            {
                var co = _running[i];
                if (co.isDone || co.startedInPass == _pass || !IsDue(co)) continue;
                // IsDue answers true for this wait through its default case, so it must be held
                // back here.
                if (co.wait == Coroutine.Wait.EndOfFrame) continue;
                Step(co);
            }
        }
        finally { _inPass = false; }
        RemoveDone();
    }

    void RemoveDone()
    {
        if (!_anyDone) return;
        _anyDone = false;
        // Order is kept: from A, B (done), C, C moves to slot 1 and the one slot left over is cut
        // off.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.isDone) co.listed = false;
            else _running[kept++] = co;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (_endOfFrameWaits == 0) return;
        // Zeroed before stepping, so waits taken during the steps below count towards the next end
        // of frame.
        _endOfFrameWaits = 0;
        _endOfFrame.Clear();
        // Copied first because a step may add to _running, which would break this enumeration.
        foreach (var co in _running)
            if (!co.isDone && co.wait == Coroutine.Wait.EndOfFrame) _endOfFrame.Add(co);
        // Checked again, since an earlier step may have stopped this one.
        foreach (var co in _endOfFrame) if (!co.isDone) Step(co);
        RemoveDone();
    }

    /// <summary>
    /// The 1e-5 absorbs rounding in summed frame times: a wait until 0.5 is due at 0.499995.
    /// </summary>
    static bool IsDue(Coroutine co) => co.wait switch
    {
        Coroutine.Wait.Frame => Time.frameCount >= co.frame,
        Coroutine.Wait.Game => Time.gameTime + 1e-5 >= co.until,
        Coroutine.Wait.Real => Time.realTime + 1e-5 >= co.until,
        Coroutine.Wait.Custom => !co.custom!.keepWaiting,
        Coroutine.Wait.Routine => co.other!.isDone,
        _ => true,
    };

    void Step(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (FaultLog.Catchable(e))
            {
                World.FaultInCurrent(e, co.owner, "routine");
                more = false;
                // A fault in a nested routine ends the whole stack, and those waiting on it go on
                // below.
                co.stack.Clear();
                break;
            }
            if (co.isDone) return; // stopped from inside
            // A finished nested routine hands control back to its caller within the same step.
            if (!more) { co.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.Wait.Frame; co.frame = Time.frameCount + 1; return;
                case WaitForSeconds w:
                    co.wait = Coroutine.Wait.Game; co.until = Time.gameTime + w.seconds; return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.Wait.Real; co.until = Time.realTime + r.seconds; return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.Wait.EndOfFrame; _endOfFrameWaits++; return;
                case CustomYieldInstruction c:
                    // A wait already over costs no frame.
                    if (!c.keepWaiting) continue;
                    co.wait = Coroutine.Wait.Custom; co.custom = c; return;
                case Coroutine other:
                    if (other.isDone) continue;
                    co.wait = Coroutine.Wait.Routine; co.other = other; return;
                case IEnumerator nested:
                    co.stack.Push(nested); continue;
                default:
                    co.wait = Coroutine.Wait.Frame; co.frame = Time.frameCount + 1; return;
            }
        }
        co.isDone = true;
        _anyDone = true;
        // A routine waiting on this one goes on at once, in the same frame.
        for (int i = 0; i < _running.Count; i++)
        {
            // Walked by index because Step can append to the list.
            var w = _running[i];
            if (!w.isDone && w.wait == Coroutine.Wait.Routine && w.other == co)
            {
                w.other = null;
                w.wait = Coroutine.Wait.Frame; w.frame = int.MaxValue; // not due until Step sets a new wait
                Step(w);
            }
        }
    }
}
