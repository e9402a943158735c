using System.Reflection;
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.State;
using SkerryDash.Text;
using SkerryDash.UI;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>
/// One page of the gallery. A new page is one class implementing this with a parameterless constructor:
/// the gallery finds it and orders the pages by <see cref="Order"/>, then by title.
/// </summary>
public interface IGalleryPage
{
    string Title { get; }
    int Order { get; }
    /// <summary>Builds the page's objects under <see cref="GalleryPage.Stage"/> and its buttons.</summary>
    void Build(GalleryPage page);
}

/// <summary>What a page builds with: its stage, its buttons and status line, the scene's shared objects.</summary>
public sealed class GalleryPage
{
    public const int MaxButtons = 8;
    public static readonly Sprite ButtonSprite = new("ui_btn_plain", 260, 80);

    internal GalleryPage(string title, Transform root, GalleryScene.Refs scene)
    {
        Title = title;
        Root = root;
        Scene = scene;
        var stage = new GameObject("Stage", root);
        stage.transform.localPosition = new Vector3(0, 170, 0);
        Stage = stage.transform;
    }

    public string Title { get; }
    /// <summary>The page's own objects (active only while the page is shown).</summary>
    public Transform Root { get; }
    /// <summary>The middle of the screen, between the header and the status line.</summary>
    public Transform Stage { get; }
    public GalleryScene.Refs Scene { get; }
    public readonly List<UIButton> Buttons = new();
    /// <summary>Read a few times a second while the page is shown; its text is the status line.</summary>
    public Func<string>? Status;
    /// <summary>Called when the page is shown (to reset what it shows) and when it is left.</summary>
    public Action? OnShow, OnHide;
    /// <summary>World objects of the page, shown only with it.</summary>
    public readonly List<GameObject> WorldObjects = new();

    /// <summary>A button in the page's grid of two columns below the status line.</summary>
    public UIButton Button(string text, Action onClick)
    {
        int i = Buttons.Count;
        if (i >= MaxButtons) throw new InvalidOperationException($"gallery page {Title}: at most {MaxButtons} buttons");
        var pos = new Vector3(i % 2 == 0 ? -135 : 135, -250 - i / 2 * 95, 0);
        var b = UiFramework.Button(Root, "Button" + i, ButtonSprite, pos, 20, onClick, KeyCode.Alpha1 + i);
        var l = new GameObject("Text", b.transform).AddComponent<UILabel>();
        l.text = text; l.fontSize = 30; l.color = Ink; l.width = ButtonSprite.width - 24; l.height = 40; l.depth = 21;
        Buttons.Add(b);
        return b;
    }

    /// <summary>A plain caption on the stage.</summary>
    public UILabel Caption(string text, Vector3 at, int size = 30, int width = 520)
    {
        var l = new GameObject("Caption", Stage).AddComponent<UILabel>();
        l.transform.localPosition = at;
        l.text = text; l.fontSize = size; l.color = Color.white; l.width = width; l.height = (int)(size * 1.3f * (1 + text.Count(c => c == '\n')));
        l.depth = 10; l.effect = LabelEffect.Shadow; l.effectColor = Ink;
        return l;
    }
}

/// <summary>
/// The component browser: a page for each framework component with buttons that drive it, the back
/// key and dialogs working as in the game. Left and Right (or the arrows on screen) turn the pages; the
/// keys 1 to 8 press a page's buttons.
/// </summary>
[StaticState]
public static class GalleryScene
{
    public static readonly Color Backdrop = Color.FromBytes(44, 62, 80);
    public static readonly Sprite Arrow = new("ui_arrow", 96, 96);

    public sealed class Refs
    {
        public UIRoot UIRoot = null!;
        public Camera Camera = null!;
        public UIPanelControl Panels = null!;
        public PopUp PopUp = null!;
        public UIToastMessage Toasts = null!;
        public Loading Loading = null!;
        public TextObjectPool TextPool = null!;
        public FrameworkObjects.Refs? Framework;
        public GalleryBrowser Browser = null!;
        public readonly List<GalleryPage> Pages = new();
        /// <summary>Panels the pages build; the panel control lists them with the dialog.</summary>
        public readonly List<UIPanelBack> ExtraPanels = new();
    }

    static Refs? _last;
    public static Refs? Last => _last;
    public static void ResetStatics() => _last = null;

    /// <summary>The pages found in the loaded SkerryDash assemblies, in order.</summary>
    public static List<IGalleryPage> FindPages()
    {
        var pages = new List<IGalleryPage>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!(asm.GetName().Name ?? "").StartsWith("SkerryDash", StringComparison.Ordinal)) continue;
            foreach (var t in asm.GetTypes())
            {
                if (t.IsAbstract || t.IsInterface || !typeof(IGalleryPage).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                pages.Add((IGalleryPage)Activator.CreateInstance(t)!);
            }
        }
        pages.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Title, b.Title));
        return pages;
    }

    /// <summary>The line printed at exit: the page shown and what the framework has up.</summary>
    public static string SummaryLine()
    {
        var r = _last;
        if (r == null) return "gallery: not built";
        var page = r.Browser.Current?.Title ?? "none";
        return $"gallery: page={page} depth={r.Panels.currentOrder} popup={(r.PopUp.NowThisPanelShow ? "up" : "down")} queued={r.PopUp.popupItemQueue.Count}";
    }

    public static Refs Build()
    {
        var refs = new Refs();
        new GameObject("SaveData").AddComponent<SaveData>();
        TextObjects.Build();

        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.transform.position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 8;
        cam.backgroundColor = Backdrop;
        refs.Camera = cam;

        var ui = new GameObject("UI Root").AddComponent<UIRoot>();
        refs.UIRoot = ui;
        BuildAudio();

        // The framework's shared objects first: the settings page and the game use the same builders.
        refs.Framework = FrameworkObjects.Build(ui, null, null);
        refs.Framework.GearButton.transform.parent!.gameObject.SetActive(false); // the gallery has its own page for it
        refs.Panels = refs.Framework.Panels;
        refs.Panels.quitQuestionElsewhere = false; // no start screen here: the back key asks the quit question
        refs.PopUp = refs.Framework.PopUp;
        refs.Toasts = refs.Framework.Toasts;
        refs.Loading = refs.Framework.Loading;
        refs.TextPool = TextPool();

        var header = new GameObject("GalleryHeader", ui.transform);
        header.AddComponent<UIPanel>().depth = 600;
        var title = new GameObject("Title", header.transform).AddComponent<UILabel>();
        title.transform.localPosition = new Vector3(0, 560, 0);
        title.fontSize = 44; title.width = 380; title.height = 60; title.bold = true; title.color = Color.white;
        title.effect = LabelEffect.Outline; title.effectColor = Ink;
        var status = new GameObject("Status", header.transform).AddComponent<UILabel>();
        status.transform.localPosition = new Vector3(0, -165, 0);
        status.fontSize = 28; status.width = 540; status.height = 110; status.color = Color.FromBytes(220, 230, 240);

        var browserObj = new GameObject("GalleryBrowser", header.transform);
        var browser = browserObj.AddComponent<GalleryBrowser>();
        browser.title = title;
        browser.status = status;
        refs.Browser = browser;
        var prev = UiFramework.Button(header.transform, "PrevPage", Arrow, new Vector3(-235, 560, 0), 1, browser.Previous, KeyCode.LeftArrow);
        prev.GetComponent<UISprite>()!.flipX = true;
        UiFramework.Button(header.transform, "NextPage", Arrow, new Vector3(235, 560, 0), 1, browser.Next, KeyCode.RightArrow);

        foreach (var kind in FindPages())
        {
            var root = new GameObject("Page " + kind.Title, header.transform);
            var page = new GalleryPage(kind.Title, root.transform, refs);
            kind.Build(page);
            root.SetActive(false);
            foreach (var w in page.WorldObjects) w.SetActive(false);
            refs.Pages.Add(page);
        }
        browser.pages = refs.Pages;
        refs.Panels.panels = refs.Panels.panels.Concat(refs.ExtraPanels).ToArray();
        _last = refs;
        return refs;
    }

    static void BuildAudio()
    {
        var obj = new GameObject("Audio");
        var template = new GameObject("EffectSource", obj.transform);
        var source = template.AddComponent<AudioSource>();
        template.SetActive(false);
        var bgm = new GameObject("Music", obj.transform).AddComponent<AudioSource>();
        bgm.loop = true;
        var pool = obj.AddComponent<AudioSourcePool>();
        pool.audioObject = source;
        pool.BGMSource = bgm;
        pool.SfxEffectClips = RunScreens.EffectClips.Select(c => new AudioClip(c.name, c.seconds)).ToArray();
        pool.FieldMusic = new AudioClip(RunScreens.FieldTune.name, RunScreens.FieldTune.seconds);
    }
}

/// <summary>Shows one page at a time and keeps its status line fresh.</summary>
public sealed class GalleryBrowser : Behaviour
{
    public List<GalleryPage> pages = new();
    public UILabel title = null!, status = null!;
    public int index = -1;
    float _next;

    public GalleryPage? Current => index >= 0 && index < pages.Count ? pages[index] : null;

    public override void Start() => Show(0);

    public void Next() => Show(pages.Count == 0 ? 0 : (index + 1) % pages.Count);
    public void Previous() => Show(pages.Count == 0 ? 0 : (index - 1 + pages.Count) % pages.Count);

    /// <summary>Shows page <paramref name="i"/> (by its place in the list); one out of range is ignored with a warning.</summary>
    public void Show(int i)
    {
        if (i < 0 || i >= pages.Count)
        {
            if (pages.Count > 0) Debug.LogWarning($"gallery: no page {i + 1} (there are {pages.Count})");
            return;
        }
        var old = Current;
        if (old != null)
        {
            old.OnHide?.Invoke();
            old.Root.gameObject.SetActive(false);
            foreach (var w in old.WorldObjects) w.SetActive(false);
        }
        index = i;
        var p = pages[i];
        p.Root.gameObject.SetActive(true);
        foreach (var w in p.WorldObjects) w.SetActive(true);
        title.text = $"{i + 1}/{pages.Count}  {p.Title}";
        p.OnShow?.Invoke();
        _next = 0;
        Update();
    }

    /// <summary>Shows the page with this title; an unknown title is ignored with a warning.</summary>
    public void Show(string pageTitle)
    {
        int i = pages.FindIndex(p => p.Title == pageTitle);
        if (i < 0) Debug.LogWarning($"gallery: no page called '{pageTitle}'");
        else Show(i);
    }

    public override void Update()
    {
        if (Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + 0.1f;
        var text = Current?.Status?.Invoke() ?? "";
        if (status.text != text) status.text = text;
    }
}
