namespace SkerryDash.Platform;

/// <summary>
/// Replaces files (through <see cref="SafeFile"/>: a temporary file, flushed to disk, renamed over the old
/// one, the folder flushed) on a thread of its own, so the frame thread only hands the bytes over. The
/// newest content of a path wins: content handed over while an older one for the same path still waits
/// replaces it, and an older content is never written after a newer one. What became of a write is told
/// on the frame thread (<see cref="Deliver"/>, which the world runs every frame, and
/// <see cref="WaitIdle"/>), never on the writer's thread.
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    sealed class Job
    {
        public required string Path;
        public required byte[] Bytes;
        public Action<string?>? Done;
        public string? Error;
    }

    readonly object _gate = new();
    readonly List<Job> _waiting = new(); // in the order handed over, one a path
    readonly List<Job> _finished = new();
    readonly Func<string, bool> _flushFolder;
    readonly Func<bool> _inBackground;
    Job? _writing;
    Thread? _thread;
    volatile bool _anyFinished;
    bool _disposed;

    /// <param name="flushFolder">Flushes a folder's entries after a rename into it (the host's).</param>
    /// <param name="inBackground">Asked at each write: false writes on the caller's thread at once.</param>
    public BackgroundWriter(Func<string, bool> flushFolder, Func<bool> inBackground)
    {
        _flushFolder = flushFolder;
        _inBackground = inBackground;
    }

    /// <summary>Writes handed over and dropped unwritten because newer content of their path came first.</summary>
    public int Superseded { get; private set; }

    /// <summary>True while a write is waiting or being written.</summary>
    public bool Busy
    {
        get { lock (_gate) return _writing != null || _waiting.Count > 0; }
    }

    /// <summary>
    /// Hands <paramref name="bytes"/> over to be written to <paramref name="path"/> (the array must not
    /// change afterwards). <paramref name="done"/> is called on the frame thread with null once they are
    /// on disk or with the reason they could not be written; it is not called for content that newer
    /// content of the same path replaced before it was written. Without the background (see the
    /// constructor) the write happens now and <paramref name="done"/> is called before this returns.
    /// </summary>
    public void Write(string path, byte[] bytes, Action<string?>? done)
    {
        if (!_inBackground())
        {
            WriteNow(path, bytes, out var error);
            done?.Invoke(error);
            return;
        }
        var job = new Job { Path = path, Bytes = bytes, Done = done };
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            DropWaiting(path);
            _waiting.Add(job);
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "file writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Writes on the caller's thread now, after the write of the same path in progress (if any); content
    /// of that path still waiting is dropped, being older. False with the reason when it failed.
    /// </summary>
    public bool WriteNow(string path, ReadOnlySpan<byte> bytes, out string? error) =>
        WriteNow(path, bytes.ToArray(), out error);

    /// <summary>As <see cref="WriteNow(string, ReadOnlySpan{byte}, out string?)"/>, with the content written by <paramref name="write"/>.</summary>
    public bool WriteNow(string path, Action<Stream> write, out string? error)
    {
        lock (_gate)
        {
            DropWaiting(path);
            while (_writing != null && SamePath(_writing.Path, path)) Monitor.Wait(_gate);
        }
        return SafeFile.Write(path, write, _flushFolder, out error);
    }

    bool WriteNow(string path, byte[] bytes, out string? error) => WriteNow(path, s => s.Write(bytes), out error);

    /// <summary>Blocks until every write handed over is done, then tells their outcomes.</summary>
    public void WaitIdle()
    {
        lock (_gate)
            while (_writing != null || _waiting.Count > 0) Monitor.Wait(_gate);
        Deliver();
    }

    /// <summary>Tells the outcomes of the writes done since the last call; nothing when there are none.</summary>
    public void Deliver()
    {
        if (!_anyFinished) return;
        Job[] done;
        lock (_gate)
        {
            done = _finished.ToArray();
            _finished.Clear();
            _anyFinished = false;
        }
        foreach (var job in done) job.Done?.Invoke(job.Error);
    }

    static bool SamePath(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    void DropWaiting(string path)
    {
        int dropped = _waiting.RemoveAll(j => SamePath(j.Path, path));
        Superseded += dropped;
    }

    void Run()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_waiting.Count == 0 && !_disposed) Monitor.Wait(_gate);
                if (_waiting.Count == 0) return;
                job = _waiting[0];
                _waiting.RemoveAt(0);
                _writing = job;
            }
            string? error;
            try { SafeFile.Write(job.Path, s => s.Write(job.Bytes), _flushFolder, out error); }
            catch (Exception e) { error = e.GetType().Name + ": " + e.Message; } // never the thread's end
            lock (_gate)
            {
                job.Error = error;
                _writing = null;
                _finished.Add(job);
                _anyFinished = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Finishes the writes handed over (their outcomes are no longer told) and ends the thread.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
    }
}
