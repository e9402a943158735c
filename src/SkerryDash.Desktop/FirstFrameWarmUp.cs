using Raylib_cs;
using SkerryDash.Desktop.Render;
using SkerryDash.Desktop.Text;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.UI;
using KeyCode = SkerryDash.Platform.KeyCode;
using Rectangle = Raylib_cs.Rectangle;

namespace SkerryDash.Desktop;

/// <summary>
/// Runs the collection code the content and the first frame use over value types once on a worker while
/// the window opens. ReadyToRun leaves generic code over value types to the JIT, which compiled some
/// 200 such methods (30-40 ms) on the frame thread between the window and the first picture; compiled
/// here first, the frame thread finds them ready. Throw-away collections only: no file, no game state.
/// A type missing from this list costs time, never correctness.
/// </summary>
internal static class FirstFrameWarmUp
{
    public static void Run()
    {
        // The draw lists: widgets by key, renderers by sort key, fans, text lines.
        ListOf(i => ((long)i, i, (object)"w"), (a, b) => a.Item1.CompareTo(b.Item1));
        var keys = new long[40];
        var items = new object[40];
        for (int i = 0; i < keys.Length; i++) { keys[i] = (i * 7919) % 40; items[i] = "r"; }
        Array.Sort(keys, items, 0, keys.Length);
        ListOf(i => new QuadBatch.FanShape(default, i, 0, 1, 1, 0.5f, false));
        ListOf(i => (float)i);
        ListOf(i => (SkerryDash.Platform.Color?)null);
        _ = Array.Empty<SkerryDash.Platform.Color?>().AsSpan(0, 0);
        ListOf(i => new Texture2D { Id = (uint)i });
        DictOf(i => (object)i.ToString(), default(RenderTexture2D));

        // Text: glyph entries, shelves of atlas pages, sizes and faces.
        DictOf(i => i, new GlyphAtlas.Entry(0, default(Rectangle), 0, 0, 1));
        ListOf(i => (i, i, i));
        DictOf(i => (i, i), 1);
        DictOf(i => (i, i, i), (object)"face");
        DictOf(i => ((object)i.ToString(), (object)"b"), true);
        ListOf(i => ((object)"a", (object)"b", true));
        ListOf(i => (i, i, new Memory<byte>()));
        _ = Enumerable.Range(0, 3).Select(i => (object)i).ToArray();
        _ = Enum.GetValues<SkerryDash.Text.StringFileName>();

        // Input and the game's first frame.
        ListOf(i => ((KeyboardKey)i, (KeyCode)i));
        SetOf(i => (KeyCode)i);
        SetOf(i => (KeyboardKey)i);
        SetOf(i => i);
        ListOf(i => new Touch());
        ListOf(i => i % 2 == 0);
        DictOf(i => (Achievementkey)i, 1);
        var stack = new Stack<int>();
        for (int i = 0; i < 8; i++) stack.Push(i);
        while (stack.Count > 0) stack.Pop();
        var queue = new Queue<PopUpItem>();
        queue.Enqueue(default);
        _ = queue.Count;
        _ = queue.Dequeue();
        _ = Convert.ToBase64String(new byte[64]);
        // The content's upload of the art pages runs in parallel.
        Parallel.For(0, 2, _ => { });
    }

    // Each helper grows its collection past the first capacities, so the resizing paths are compiled too.
    static void ListOf<T>(Func<int, T> make, Comparison<T>? order = null)
    {
        var list = new List<T>();
        for (int i = 0; i < 40; i++) list.Add(make(40 - i));
        list[0] = list[list.Count - 1];
        _ = new List<T>(4);
        foreach (var x in list) _ = x;
        order ??= (a, b) => 0;
        list.Sort(order);
        _ = list.ToArray();
        list.Clear();
    }

    static void DictOf<TKey, TValue>(Func<int, TKey> make, TValue value) where TKey : notnull
    {
        var dict = new Dictionary<TKey, TValue>();
        var sized = new Dictionary<TKey, TValue>(4);
        sized.EnsureCapacity(8);
        for (int i = 0; i < 10; i++) { dict[make(i)] = value; sized[make(i)] = value; }
        _ = dict.ContainsKey(make(3)) && dict.TryGetValue(make(4), out _) && dict.Count > 0;
        foreach (var kv in dict) _ = kv.Value;
        dict.Remove(make(5));
        dict.Clear();
    }

    static void SetOf<T>(Func<int, T> make)
    {
        var set = new HashSet<T>();
        for (int i = 0; i < 10; i++) set.Add(make(i));
        ((ICollection<T>)set).Add(make(11));
        _ = set.Contains(make(3)) && set.Count > 0;
        foreach (var x in set) _ = x;
        set.Remove(make(2));
        set.Clear();
    }
}
