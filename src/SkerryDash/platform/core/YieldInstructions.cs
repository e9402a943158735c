using System.Collections;

namespace SkerryDash.Platform;

/// <summary>Base of the things a routine can wait for.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits seconds of game time (stalls while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public readonly float seconds;
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public readonly float seconds;
}

/// <summary>Resumes after the host has rendered the frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>An operation a routine waits on until it is done (a web request, a capture).</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> _done;
    public WaitUntil(Func<bool> done) { _done = done; }
    public override bool keepWaiting => !_done();
}

/// <summary>A running routine; another routine can wait on it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour owner = null!;
    internal readonly Stack<IEnumerator> stack = new();
    internal enum Wait { Frame, Game, Real, EndOfFrame, Custom, Routine }
    internal Wait wait;
    internal double until;
    internal int frame;
    internal CustomYieldInstruction? custom;
    internal Coroutine? other;
    // In the running list (a spent routine may still be there until the list is swept).
    internal bool listed;
    internal int startedInPass = -1;
    public bool isDone { get; internal set; }
}
