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
        public string Path = "";
        public byte[] Bytes = Array.Empty<byte>();
        public int Length;
        // A reused buffer the content lies in: given back once it is written or dropped.
        public WriteBuffer? Buffer;
        public Action<string?>? Done;
        public string? Error;
    }

    readonly object _gate = new();
    readonly List<Job> _waiting = new(); // in the order handed over, one a path
    List<Job> _finished = new();
    // The list last delivered, kept for the next swap; null while a delivery runs through it (an outcome's
    // listener may write and wait again, delivering within the delivery).
    List<Job>? _delivered = new();
    // Jobs whose outcome has been told, kept for the next writes.
    readonly Stack<Job> _spare = new();
    // Full forms of the paths handed over, so comparing them makes no new text each time.
    readonly Dictionary<string, string> _fullPaths = new(StringComparer.Ordinal);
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
        Enqueue(path, bytes, bytes.Length, null, done);
    }

    /// <summary>
    /// As <see cref="Write(string, byte[], Action{string?})"/> with the content of a reused buffer: the
    /// buffer is held (<see cref="WriteBuffer.Held"/>) until its content is on disk or replaced by newer
    /// content, and must not be written into meanwhile. Handing over allocates nothing once the writer
    /// has run a write or two.
    /// </summary>
    public void Write(string path, WriteBuffer buffer, Action<string?>? done)
    {
        if (!_inBackground())
        {
            WriteNow(path, buffer.Written, out var error);
            done?.Invoke(error);
            return;
        }
        buffer.Hold();
        Enqueue(path, buffer.Array, buffer.Length, buffer, done);
    }

    /// <summary>
    /// Makes ahead what handing over a write of <paramref name="path"/> takes: the path's full form, a few
    /// spare jobs and the writer's thread, so the first write after it allocates nothing either.
    /// </summary>
    public void Prepare(string path)
    {
        const int Jobs = 4;
        lock (_gate)
        {
            if (_disposed) return;
            FullPath(path);
            while (_spare.Count < Jobs) _spare.Push(new Job());
            _waiting.EnsureCapacity(Jobs);
            _finished.EnsureCapacity(Jobs);
            _delivered?.EnsureCapacity(Jobs);
            if (_thread == null && _inBackground())
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "file writer" };
                _thread.Start();
            }
        }
    }

    void Enqueue(string path, byte[] bytes, int length, WriteBuffer? buffer, Action<string?>? done)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                buffer?.Release();
                ObjectDisposedException.ThrowIf(_disposed, this);
            }
            var job = _spare.Count > 0 ? _spare.Pop() : new Job();
            job.Path = path;
            job.Bytes = bytes;
            job.Length = length;
            job.Buffer = buffer;
            job.Done = done;
            job.Error = null;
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
        List<Job> done;
        lock (_gate)
        {
            done = _finished;
            _finished = _delivered ?? new List<Job>();
            _delivered = null;
            _anyFinished = false;
        }
        try
        {
            foreach (var job in done) job.Done?.Invoke(job.Error);
        }
        finally
        {
            lock (_gate)
            {
                foreach (var job in done) Spare(job);
                done.Clear();
                _delivered ??= done;
            }
        }
    }

    // Under the gate.
    void Spare(Job job)
    {
        job.Bytes = Array.Empty<byte>();
        job.Buffer = null;
        job.Done = null;
        job.Error = null;
        _spare.Push(job);
    }

    // Under the gate.
    bool SamePath(string a, string b) =>
        string.Equals(a, b, StringComparison.Ordinal) || string.Equals(FullPath(a), FullPath(b), StringComparison.Ordinal);

    string FullPath(string path)
    {
        if (!_fullPaths.TryGetValue(path, out var full))
        {
            if (_fullPaths.Count >= 64) _fullPaths.Clear();
            _fullPaths[path] = full = Path.GetFullPath(path);
        }
        return full;
    }

    // Under the gate.
    void DropWaiting(string path)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var job = _waiting[i];
            if (!SamePath(job.Path, path)) continue;
            _waiting.RemoveAt(i);
            job.Buffer?.Release();
            Spare(job);
            Superseded++;
        }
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
            try { SafeFile.Write(job.Path, s => s.Write(job.Bytes, 0, job.Length), _flushFolder, out error); }
            catch (Exception e) { error = e.GetType().Name + ": " + e.Message; } // never the thread's end
            lock (_gate)
            {
                job.Buffer?.Release();
                job.Buffer = null;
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
