using System.Buffers;

namespace SkerryDash.Platform;

/// <summary>
/// A reusable buffer of file content for <see cref="BackgroundWriter"/>: filled on the frame thread, then
/// held by the writer until that content is on disk (or replaced by newer content of its path). A writer
/// of JSON or of encoded text can write straight into it.
/// </summary>
public sealed class WriteBuffer : IBufferWriter<byte>
{
    byte[] _bytes;
    int _length;
    int _held;

    public WriteBuffer(int capacity = 1024) => _bytes = new byte[Math.Max(16, capacity)];

    /// <summary>True while the writer still has the content: it must not be changed then.</summary>
    public bool Held => Volatile.Read(ref _held) != 0;

    public int Length => _length;
    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, _length);
    internal byte[] Array => _bytes;

    /// <summary>Empties the buffer (its storage is kept).</summary>
    public void Clear()
    {
        if (Held) throw new InvalidOperationException("the buffer is still being written to its file");
        _length = 0;
    }

    /// <summary>Grows the storage to at least <paramref name="capacity"/> bytes, its content kept.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= _bytes.Length) return;
        if (Held) throw new InvalidOperationException("the buffer is still being written to its file");
        System.Array.Resize(ref _bytes, capacity);
    }

    /// <summary>The bytes its storage holds (grown as needed).</summary>
    public int Capacity => _bytes.Length;

    public void Advance(int count)
    {
        if (count < 0 || _length + count > _bytes.Length) throw new ArgumentOutOfRangeException(nameof(count));
        _length += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0) { Ensure(sizeHint); return _bytes.AsMemory(_length); }
    public Span<byte> GetSpan(int sizeHint = 0) { Ensure(sizeHint); return _bytes.AsSpan(_length); }

    void Ensure(int sizeHint)
    {
        if (Held) throw new InvalidOperationException("the buffer is still being written to its file");
        int need = Math.Max(1, sizeHint);
        if (_bytes.Length - _length >= need) return;
        System.Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + need));
    }

    internal void Hold() => Volatile.Write(ref _held, 1);
    internal void Release() => Volatile.Write(ref _held, 0);

    /// <summary>
    /// Of a few buffers taken in turn, one the writer does not hold (a new one when it holds them all:
    /// a slow disk behind several saves).
    /// </summary>
    public sealed class Ring
    {
        readonly List<WriteBuffer> _buffers = new();
        readonly int _capacity;

        public Ring(int count, int capacity)
        {
            _capacity = capacity;
            for (int i = 0; i < count; i++) _buffers.Add(new WriteBuffer(capacity));
        }

        /// <summary>Grows each buffer the writer does not hold to at least <paramref name="capacity"/> bytes.</summary>
        public void Reserve(int capacity)
        {
            foreach (var b in _buffers)
                if (!b.Held) b.Reserve(capacity);
        }

        public WriteBuffer Free()
        {
            foreach (var b in _buffers)
                if (!b.Held) { b.Clear(); return b; }
            var grown = new WriteBuffer(_capacity);
            _buffers.Add(grown);
            return grown;
        }
    }
}
