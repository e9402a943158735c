using System.Diagnostics;
using System.Runtime;

namespace SkerryDash.Desktop;

/// <summary>
/// Points on the frame thread's way to the first frame, each with the time and the methods the JIT had
/// compiled on that thread by then: the start-up line shows what each step cost.
/// </summary>
internal static class StartMarks
{
    // Plain arrays: a list of tuples would itself be compiled by the JIT on the way.
    const int Max = 16;
    static readonly string[] Names = new string[Max];
    static readonly long[] At = new long[Max], Methods = new long[Max], JitTicks = new long[Max];
    static int _count;

    public static void Mark(string name)
    {
        if (_count == Max) return;
        Names[_count] = name;
        At[_count] = Stopwatch.GetTimestamp();
        Methods[_count] = JitInfo.GetCompiledMethodCount(currentThread: true);
        JitTicks[_count] = JitInfo.GetCompilationTime(currentThread: true).Ticks;
        _count++;
    }

    /// <summary>"command line 12.0 ms (40 jitted, 6.1 ms), ...": each step since the one before (the first since Main began).</summary>
    public static string Describe()
    {
        var sb = new System.Text.StringBuilder();
        long at = Program.MainStarted, methods = 0, jit = 0;
        for (int i = 0; i < _count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(FormattableString.Invariant(
                $"{Names[i]} {Stopwatch.GetElapsedTime(at, At[i]).TotalMilliseconds:F1} ms ({Methods[i] - methods} jitted, {TimeSpan.FromTicks(JitTicks[i] - jit).TotalMilliseconds:F1} ms)"));
            (at, methods, jit) = (At[i], Methods[i], JitTicks[i]);
        }
        return sb.ToString();
    }
}
