/*
 * Assembles the achievement part of the scene in code: game objects, their components, and the
 * handlers behind their buttons. Build is the entry; it makes the tracker's object first, then has
 * BuildList and BuildDetail create one panel each under the UI root, and connects both to the
 * framework and the trophy button where those are given. The two builders store the buttons they
 * make in the Refs they receive, so that object is complete only once Build returns it. Gauge is
 * shared by the list's rows and the detail panel.
 */
using System.Globalization;
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;
using SkerryDash.UI;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>
/// Builds the achievement objects of the game scene: the tracker that the statistics report to, the
/// achievements list behind the start screen's trophy button, the panel of one achievement, the notice
/// for a banned player and the developer switch "play-count". Call it after the service and framework
/// objects are built, before the world loads.
/// </summary>
public static class AchievementObjects
{
    /// <summary>
    /// The detail panel lies ten above the list, so it shows in front when both are open.
    /// </summary>
    public const int ListDepth = PanelDepth + 10, DetailDepth = PanelDepth + 20;
    /// <summary>
    /// The step is 8 more than the row height, which is the gap between rows; a height above the
    /// step would make neighbouring rows overlap.
    /// </summary>
    const int RowWidth = 520, RowHeight = 92, RowStep = 100;
    static readonly Color RowColor = Color.FromBytes(236, 241, 246);
    static readonly Color GaugeBack = Color.FromBytes(205, 212, 222);
    static readonly Color GaugeFill = Color.FromBytes(38, 150, 168);
    static readonly Color Gold = Color.FromBytes(214, 150, 20);
    public static readonly Sprite Trophy = new("svc_achievements", 100, 100);

    public sealed class Refs
    {
        public AchievementControl Control = null!;
        public AchievementListControl List = null!;
        public AchievementUIControl Detail = null!;
        public GameObject ListClose = null!, DetailClose = null!, ServiceButton = null!;
        public GameObject[] RowButtons = null!;
    }

    /// <summary>
    /// Both optional arguments may be null: the panels are still built, and only their registration
    /// or the trophy wiring is skipped.
    /// </summary>
    public static Refs Build(UIRoot uiRoot, GameSceneOptions options, ServiceObjects.Refs? services = null, FrameworkObjects.Refs? framework = null)
    {
        var refs = new Refs();
        var ui = uiRoot.transform;
        // The play count and the ban notice are added to this same object, so they share its
        // lifetime and active state with the tracker.
        var obj = new GameObject("AchievementControl");
        refs.Control = obj.AddComponent<AchievementControl>();
        if (options.Switches.TryGetValue("play-count", out var text))
        {
            // "12" and " 12 " both give 12; "-1" parses but fails the range test, and "1.5" or an
            // empty text does not parse, so these end in the warning. The invariant culture keeps
            // the result independent of the player's locale.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) && count >= 0)
                obj.AddComponent<DevPlayCount>().count = count; // after the tracker, so it starts after it too
            else Debug.LogWarning($"play-count needs a whole number of 0 or more, got '{text}'; the play count is left as it is");
        }
        obj.AddComponent<BanNotice>();

        refs.List = BuildList(ui, refs);
        refs.Detail = BuildDetail(ui, refs);
        framework?.AddPanel(refs.List);
        framework?.AddPanel(refs.Detail);

        // The start screen's trophy button opens the list (the list's panels lead on to the game service).
        if (services?.AchievementsButton.GetComponent<UIButton>() is { } trophy)
        {
            // Handlers already on the button would otherwise run along with the list's. The list
            // must exist by now, because the delegate binds to the instance held in refs.List.
            trophy.onClick.Clear();
            EventDelegate.Add(trophy.onClick, refs.List.Open);
        }
        return refs;
    }

    static AchievementListControl BuildList(Transform ui, Refs refs)
    {
        // Clear of the banner at the top of a tall screen.
        var parts = Panel<AchievementListControl>(ui, "AchievementList", ListDepth, cardAt: new Vector3(0, -60, 0));
        var list = (AchievementListControl)parts.Panel;
        var card = parts.Card;
        Sprite(card, "Back", PanelCard, Vector3.zero, 560, 940, 0);
        var title = StaticLabel(card, "Title", TextUnit.defaults.achievements, new Vector3(0, 410, 0), 48, Ink, 400, 2);
        title.label!.bold = true;
        refs.ListClose = Button(card, "CloseButton", BtnClose, new Vector3(225, 410, 0), 3, list.HideUI).gameObject;

        // Values come in ascending numeric order, which fixes each row's place, its key and the
        // index shared by list.rows and RowButtons. A new enum member adds a row by itself, but
        // the card holds eight: row 7 is centred at -390 and ends at -436, inside the edge at
        // -470, while row 8 would fall outside.
        var keys = Enum.GetValues<Achievementkey>();
        list.rows = new AchievementListControl.Row[keys.Length];
        refs.RowButtons = new GameObject[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own key.
            var key = keys[i];
            var row = new AchievementListControl.Row { key = key };
            var back = Sprite(card, "Row" + i, White, new Vector3(0, 310 - i * RowStep, 0), RowWidth, RowHeight, 1);
            back.color = RowColor;
            var button = back.gameObject.AddComponent<UIButton>();
            // The index is added to the key's numeric code, so row 0 takes Alpha1 and row 2 the
            // code two higher; digits run out after nine rows.
            button.keyBindings = new[] { KeyCode.Alpha1 + i };
            EventDelegate.Add(button.onClick, () => list.RowClicked(key));
            row.Button = back.gameObject;
            refs.RowButtons[i] = back.gameObject;
            var t = back.transform;

            var explain = Label(t, "Explain", new Vector3(0, 20, 0), 26, Ink, RowWidth - 20, 2);
            explain.label!.alignment = TextAlignment.Left;
            explain.fileName = StringFileName.achievementExplain;
            // The enum member's name is the text's lookup key, so renaming a member must go
            // together with the string entry.
            explain.key = key.ToString();
            explain.isStaticText = true;

            // The gauge and the completion mark take the same place, x from -250 to -10, and would
            // overlap if shown together. The progress label spans 0 to 250 and stays clear of
            // both.
            var gauge = Gauge(t, "Gauge", new Vector3(-130, -22, 0), 240, 16, 2);
            row.Gage = gauge;
            var done = StaticLabel(t, "Complete", TextUnit.defaults.achievementComplete, new Vector3(-130, -22, 0), 26, Gold, 240, 3);
            done.label!.bold = true;
            done.label.alignment = TextAlignment.Left;
            row.CompleteMark = done.gameObject;
            var progress = new GameObject("Progress", t);
            progress.transform.localPosition = new Vector3(125, -22, 0);
            var pl = progress.AddComponent<UILabel>();
            pl.fontSize = 22; pl.color = InkSoft; pl.width = 250; pl.height = 30; pl.depth = 2; pl.alignment = TextAlignment.Right;
            row.ProgressLabel = pl;
            list.rows[i] = row;
        }
        return list;
    }

    static AchievementUIControl BuildDetail(Transform ui, Refs refs)
    {
        var parts = Panel<AchievementUIControl>(ui, "AchievementPanel", DetailDepth);
        var panel = (AchievementUIControl)parts.Panel;
        var card = parts.Card;
        Sprite(card, "Back", PanelCard, Vector3.zero, 540, 600, 0);
        Sprite(card, "Trophy", Trophy, new Vector3(0, 200, 0), Trophy.width, Trophy.height, 1);
        refs.DetailClose = Button(card, "CloseButton", BtnClose, new Vector3(215, 245, 0), 3, panel.HideUI).gameObject;
        // The title and the gauge label get no text here; the panel receives references to them
        // instead.
        panel.TitleLabel = Label(card, "Title", new Vector3(0, 85, 0), 34, Ink, 480, 2, lines: 2);
        panel.TitleLabel.label!.bold = true;
        panel.Gage = Gauge(card, "Gage", new Vector3(0, -20, 0), 440, 28, 2);
        var gl = new GameObject("GageLabel", card);
        gl.transform.localPosition = new Vector3(0, -80, 0);
        panel.GageLabel = gl.AddComponent<UILabel>();
        panel.GageLabel.fontSize = 34; panel.GageLabel.color = InkSoft; panel.GageLabel.width = 480; panel.GageLabel.height = 44; panel.GageLabel.depth = 2;
        var service = Button(card, "ServiceButton", BtnOk, new Vector3(0, -200, 0), 3, panel.AchievementBtnClicked, KeyCode.V);
        var st = StaticLabel(service.transform, "Text", TextUnit.defaults.achievementsAll, Vector3.zero, 32, Color.white, BtnOk.width - 20, 4);
        st.label!.bold = true;
        refs.ServiceButton = service.gameObject;
        return panel;
    }

    /// <summary>A gauge: a bar behind and a horizontally filled bar in front, driven by a progress bar.</summary>
    static UIProgressBar Gauge(Transform parent, string name, Vector3 pos, int w, int h, int depth)
    {
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = pos;
        var back = Sprite(obj.transform, "Back", White, Vector3.zero, w, h, depth);
        back.color = GaugeBack;
        // Same size as the back and one depth higher, so a gauge occupies two depths: passing 2
        // uses 2 and 3.
        var fill = Sprite(obj.transform, "Fill", White, Vector3.zero, w, h, depth + 1);
        fill.color = GaugeFill;
        fill.filled = true;
        fill.fillDirection = FillDirection.Horizontal;
        fill.fillAmount = 0;
        var bar = obj.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        return bar;
    }
}
