using System.Text;
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

/// <summary>The writer that replaces files off the frame thread, on real files.</summary>
public sealed class BackgroundWriterTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "skerry-writer-" + Guid.NewGuid().ToString("N"));
    readonly string _path;
    readonly int _testThread = Environment.CurrentManagedThreadId;

    // Each folder flush (it comes right after a rename) notes what the file then holds and on which
    // thread; while the gate is shut, a flush off the test thread waits at it (for a while only, so that a
    // failed assertion ends in a failed test, not in a writer that never finishes).
    readonly List<(string content, int thread)> _flushes = new();
    readonly ManualResetEventSlim _gate = new(true);
    readonly SemaphoreSlim _flushing = new(0);

    public BackgroundWriterTests()
    {
        Directory.CreateDirectory(_root);
        _path = Path.Combine(_root, "saveFile.txt");
    }

    public void Dispose()
    {
        _gate.Set();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    BackgroundWriter Writer(bool background = true) => new(folder =>
    {
        lock (_flushes) _flushes.Add((File.Exists(_path) ? File.ReadAllText(_path) : "", Environment.CurrentManagedThreadId));
        _flushing.Release();
        if (Environment.CurrentManagedThreadId != _testThread) _gate.Wait(TimeSpan.FromSeconds(20));
        return true;
    }, () => background);

    static byte[] B(string s) => Encoding.UTF8.GetBytes(s);
    string[] Flushed() { lock (_flushes) return _flushes.Select(f => f.content).ToArray(); }

    /// <summary>Shuts the gate and hands "v1" over; returns once its write is renamed and held at the flush.</summary>
    void HoldFirst(BackgroundWriter w, List<string> done)
    {
        _gate.Reset();
        w.Write(_path, B("v1"), e => done.Add("v1:" + (e ?? "ok")));
        Assert.True(_flushing.Wait(TimeSpan.FromSeconds(10)), "the first write never reached its flush");
    }

    /// <summary>Opens the gate from another thread a moment later (the test thread is about to block).</summary>
    Thread OpenGateLater()
    {
        var t = new Thread(() => { Thread.Sleep(200); _gate.Set(); });
        t.Start();
        return t;
    }

    [Fact]
    public void The_newest_content_wins_and_an_older_one_is_never_written_after_it()
    {
        var done = new List<string>();
        using var w = Writer();
        HoldFirst(w, done);
        w.Write(_path, B("v2"), e => done.Add("v2:" + (e ?? "ok")));
        w.Write(_path, B("v3"), e => done.Add("v3:" + (e ?? "ok")));
        Assert.True(w.Busy);
        Assert.Empty(done); // outcomes are told on the frame thread only
        _gate.Set();
        w.WaitIdle();

        Assert.Equal(new[] { "v1", "v3" }, Flushed());
        Assert.Equal("v3", File.ReadAllText(_path));
        Assert.Equal(new[] { "v1:ok", "v3:ok" }, done);
        Assert.Equal(1, w.Superseded);
        Assert.False(w.Busy);
        lock (_flushes) Assert.All(_flushes, f => Assert.NotEqual(_testThread, f.thread));
        Assert.Empty(Directory.GetFiles(_root, "*.tmp"));
    }

    [Fact]
    public void A_write_at_once_waits_for_the_one_in_progress_and_drops_the_older_waiting_one()
    {
        var done = new List<string>();
        using var w = Writer();
        HoldFirst(w, done);
        w.Write(_path, B("v2"), e => done.Add("v2:" + (e ?? "ok")));
        var release = OpenGateLater();
        Assert.True(w.WriteNow(_path, B("v3"), out var error), error);
        release.Join();
        w.WaitIdle();

        Assert.Equal(new[] { "v1", "v3" }, Flushed());
        Assert.Equal("v3", File.ReadAllText(_path));
        Assert.Equal(new[] { "v1:ok" }, done);
    }

    static WriteBuffer Filled(string text, WriteBuffer? into = null)
    {
        var b = into ?? new WriteBuffer(4);
        b.Clear();
        Encoding.UTF8.GetBytes(text, b); // grows past its first size
        return b;
    }

    [Fact]
    public void A_reused_buffer_is_held_until_its_content_is_written_or_replaced()
    {
        var done = new List<string>();
        using var w = Writer();
        _gate.Reset();
        var writing = Filled("v1 from a buffer");
        w.Write(_path, writing, e => done.Add("v1:" + (e ?? "ok")));
        Assert.True(_flushing.Wait(TimeSpan.FromSeconds(10)), "the first write never reached its flush");
        // renamed into place but not finished: still the writer's
        Assert.True(writing.Held);
        Assert.Throws<InvalidOperationException>(() => writing.GetSpan());

        var replaced = Filled("v2 from a buffer");
        var kept = Filled("v3 from a buffer");
        w.Write(_path, replaced, e => done.Add("v2:" + (e ?? "ok")));
        Assert.True(replaced.Held);
        Assert.Throws<InvalidOperationException>(() => replaced.Clear());
        w.Write(_path, kept, e => done.Add("v3:" + (e ?? "ok")));
        Assert.False(replaced.Held); // dropped unwritten: free for the next content
        Assert.True(kept.Held);
        _gate.Set();
        w.WaitIdle();

        Assert.False(writing.Held);
        Assert.False(kept.Held);
        Assert.Equal(new[] { "v1 from a buffer", "v3 from a buffer" }, Flushed());
        Assert.Equal("v3 from a buffer", File.ReadAllText(_path));
        Assert.Equal(new[] { "v1:ok", "v3:ok" }, done);
    }

    [Fact]
    public void A_ring_never_hands_out_a_buffer_the_writer_holds()
    {
        using var w = Writer();
        var ring = new WriteBuffer.Ring(2, 16);
        var first = ring.Free();
        Assert.Same(first, ring.Free()); // not held: taken again

        _gate.Reset();
        w.Write(_path, Filled("first", first), null);
        Assert.True(_flushing.Wait(TimeSpan.FromSeconds(10)));
        var second = ring.Free();
        Assert.NotSame(first, second);
        w.Write(Path.Combine(_root, "other.txt"), Filled("second", second), null);
        var third = ring.Free(); // both held (one written, one waiting behind it): a new one
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        Filled("third", third);
        Assert.Equal("first", Encoding.UTF8.GetString(first.Written));
        Assert.Equal("second", Encoding.UTF8.GetString(second.Written));

        _gate.Set();
        w.WaitIdle();
        Assert.Equal("first", File.ReadAllText(_path));
        Assert.Equal("second", File.ReadAllText(Path.Combine(_root, "other.txt")));
        Assert.Same(first, ring.Free());
    }

    [Fact]
    public void A_listener_that_writes_and_waits_again_loses_no_outcome()
    {
        var done = new List<string>();
        var a = Path.Combine(_root, "a.txt");
        var b = Path.Combine(_root, "b.txt");
        using var w = Writer();
        w.Write(a, B("a"), e =>
        {
            done.Add("a");
            w.Write(b, B("b"), _ => done.Add("b"));
            w.WaitIdle(); // delivers "b" within this delivery
            w.Write(b, B("b2"), _ => done.Add("b2"));
            // finished while the outer delivery still runs
            while (w.Busy) Thread.Sleep(1);
        });
        w.Write(_path, B("save"), _ => done.Add("save"));
        while (w.Busy) Thread.Sleep(1);
        w.Deliver();
        w.WaitIdle();

        Assert.Equal(new[] { "a", "b", "save", "b2" }, done);
        Assert.Equal("b2", File.ReadAllText(b));
    }

    [Fact]
    public void Writes_of_other_paths_are_all_written_in_turn()
    {
        var other = Path.Combine(_root, "prefs.json");
        using var w = Writer();
        w.Write(_path, B("save"), null);
        w.Write(other, B("prefs"), null);
        w.WaitIdle();
        Assert.Equal("save", File.ReadAllText(_path));
        Assert.Equal("prefs", File.ReadAllText(other));
        Assert.Equal(0, w.Superseded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_write_is_told_with_its_reason_and_leaves_the_old_file(bool background)
    {
        var blocked = Path.Combine(_root, "blocked");
        Directory.CreateDirectory(Path.Combine(blocked, "in the way")); // a folder where the file should be
        string? told = null;
        int calls = 0;
        using var w = Writer(background);
        w.Write(blocked, B("new"), e => { told = e; calls++; });
        if (background)
        {
            Assert.Equal(0, calls); // not before the frame thread asks
            w.WaitIdle();
        }
        Assert.Equal(1, calls);
        Assert.False(string.IsNullOrEmpty(told));
        Assert.True(Directory.Exists(Path.Combine(blocked, "in the way")));
        Assert.Empty(Directory.GetFiles(_root, "*.tmp"));
        w.Deliver();
        Assert.Equal(1, calls); // told once
    }

    [Fact]
    public void Disposing_finishes_what_was_handed_over()
    {
        var w = Writer();
        HoldFirst(w, new List<string>());
        w.Write(_path, B("v2"), null);
        var release = OpenGateLater();
        w.Dispose();
        release.Join();
        Assert.Equal("v2", File.ReadAllText(_path));
        Assert.Equal(new[] { "v1", "v2" }, Flushed());
    }
}
