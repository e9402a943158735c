/*
 * Checks that the words on screen come from the text tables and follow the chosen language. Game
 * starts a TestGame with a stored language and, if wanted, replaced tables; VisibleLabels and
 * IsWords pick the labels that count, and AssertAllBound renders each again from its table entry
 * and compares. The tests walk through the start, pause, result, tutorial and service screens,
 * change the language on the way, and feed in broken tables and an unknown language.
 */
using System.Text.RegularExpressions;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.Text;

namespace SkerryDash.Tests.Scenes;

[Collection("World")]
public sealed class SceneTextsTests
{
    /// <summary>
    /// Overrides are pairs of resource name and content, and a null content makes the resource
    /// count as missing. Both they and the language are set before the build, because the scene
    /// renders its texts while it is built.
    /// </summary>
    static TestGame Game(string language, bool tutorialDone = true, params (string name, string? text)[] overrides) => new(new TestGameOptions
    {
        TutorialDone = tutorialDone,
        BeforeBuild = () =>
        {
            PlayerPrefs.SetString(Localize.currentLanKey, language);
            foreach (var (name, text) in overrides) Resources.Override(name, text);
        },
    });

    /// <summary>Labels a player sees now: active, with some text, under the UI root.</summary>
    static List<UILabel> VisibleLabels(TestGame g)
    {
        var all = new List<UILabel>();
        g.Refs.UIRoot.gameObject.GetComponentsInChildren(all);
        return all.Where(l => l.gameObject.activeInHierarchy && l.text.Length > 0).ToList();
    }

    // Numbers with their unit ("7m"), the developer's log and the small review dialog (fixed English) are no table texts.
    static bool IsWords(UILabel l) => Regex.IsMatch(l.text, @"\p{L}{2}") && !l.transform.IsChildOf(ServiceObjects.Last!.PopUpObject.transform)
        && l.gameObject.name != "LogLabel";

    // The fixture writes the tutorial flag before the scene's save object exists.
    static List<string> Warnings(TestGame g) => g.Host.Log.Where(l => l.Level == LogLevel.Warning && !l.Text.StartsWith("the save document was used before"))
        .Select(l => l.Text).ToList();

    /// <summary>
    /// A label passes only if it has an OrbLabel whose file name, key and parameters give exactly
    /// the text shown. Text written straight into a label therefore fails, even when it is in the
    /// right language. The place is passed in only to make a failure readable.
    /// </summary>
    static void AssertAllBound(TestGame g, string where)
    {
        foreach (var l in VisibleLabels(g).Where(IsWords))
        {
            var orb = l.GetComponent<OrbLabel>();
            Assert.True(orb != null, $"{where}: '{l.text}' ({l.gameObject.name}) is not bound to a table");
            Assert.Equal(TextUnit.Format(TextParser.GetStr(orb!.fileName, orb.key), orb.parameters), l.text);
            Assert.Same(Localize.uFont, l.trueTypeFont);
            Assert.Equal(LabelOverflow.ShrinkContent, l.overflowMethod);
        }
    }

    [Theory]
    [InlineData("Korean", "시작", "게임 오버")]
    [InlineData("English", "START", "GAME OVER")]
    [InlineData("Japanese", "スタート", "ゲームオーバー")]
    [InlineData("ChineseSimplified", "开始", "游戏结束")]
    [InlineData("ChineseTraditional", "開始", "遊戲結束")]
    public void Every_text_of_the_screens_comes_from_the_tables_in_the_chosen_language(string language, string start, string gameOver)
    {
        using var g = Game(language);
        AssertAllBound(g, "start screen");
        Assert.Contains(VisibleLabels(g), l => l.text == start);

        g.Start();
        g.Host.Tap(g.S.PauseButton);
        AssertAllBound(g, "pause popup");
        g.Host.Tap(g.S.PlayButton);
        // Leaving the pause starts a countdown of about three seconds in real time, and the car
        // has to be running again before it can crash.
        g.Host.StepSeconds(3.5f);
        g.Crash();
        g.Host.Step(2);
        AssertAllBound(g, "result screen");
        Assert.Contains(VisibleLabels(g), l => l.text == gameOver);
    }

    [Fact]
    public void The_tutorial_captions_are_bound_too()
    {
        using var g = Game("Japanese", tutorialDone: false);
        g.Start();
        // Which caption comes first depends on the run, so either one ends the wait, and the text
        // check below accepts both.
        Assert.True(g.Host.StepUntil(() => g.Car.ForwardTextObject.activeInHierarchy || g.Car.ReverseTextObject.activeInHierarchy, 60 * 20));
        AssertAllBound(g, "tutorial corner");
        Assert.Contains(VisibleLabels(g), l => l.text.StartsWith("前進") || l.text.StartsWith("バック"));
    }

    [Fact]
    public void A_language_change_during_a_run_re_renders_every_label_in_the_same_frame()
    {
        using var g = Game("English");
        g.Start();
        g.Host.Step(20);
        g.Host.Tap(g.S.PauseButton);
        // The texts are kept per label object, so that each label is compared with its own earlier
        // text after the change.
        var before = VisibleLabels(g).Where(IsWords).ToDictionary(l => l, l => l.text);
        Assert.NotEmpty(before);
        int frame = Time.frameCount;
        g.Refs.Localize.SetJapanese();
        // No step lies between the change and the checks, so the labels must be rendered inside
        // SetJapanese itself and not in a later update.
        Assert.Equal(frame, Time.frameCount);
        foreach (var (label, english) in before)
        {
            Assert.NotEqual(english, label.text);
            Assert.Same(TextObjects.SansJapanese, label.trueTypeFont);
        }
        AssertAllBound(g, "pause popup after the change");
        // Labels not on screen follow as well: the result screen shows Japanese when it opens.
        g.Host.Tap(g.S.PlayButton);
        g.Host.StepSeconds(3.5f);
        g.Crash();
        g.Host.Step(2);
        Assert.Contains(VisibleLabels(g), l => l.text == "ゲームオーバー");
        g.Refs.Localize.SetChineseTraditional();
        Assert.Contains(VisibleLabels(g), l => l.text == "遊戲結束");
        // Japanese has a font of its own; with the change to Traditional Chinese the label has to
        // return to the general one.
        Assert.Same(TextObjects.Sans, VisibleLabels(g).First(l => l.text == "遊戲結束").trueTypeFont);
        Assert.Equal(GameStatus.Result, g.Car.gStat);
    }

    [Fact]
    public void The_phone_service_screens_speak_the_game_language_and_follow_a_change()
    {
        using var g = Game("Korean");
        AssertAllBound(g, "banner");
        g.Host.Tap(g.Svc.LeaderboardButton);
        g.Host.Step(2);
        AssertAllBound(g, "leaderboard");
        Assert.Contains(VisibleLabels(g), l => l.text == "리더보드 - 전체 기간");
        Assert.Contains(VisibleLabels(g), l => l.text == "닫기");
        g.Refs.Localize.SetChineseSimplified();
        // The time span inside the title is a text of its own and changes with it.
        Assert.Contains(VisibleLabels(g), l => l.text == "排行榜 - 全部时间");
        // The Title property stays English whatever the game language is; only the label on the
        // screen is translated.
        Assert.Equal("LEADERBOARD - All time", LocalGameService.LastScreen!.Title);
        g.Host.Tap(LocalGameService.ScreenCloseButton!);

        g.RunAndCrash();
        // Continuing after a crash opens the rewarded video, whose card is checked in two
        // languages while it stays open.
        g.Host.Tap(g.S.ContinueButton);
        g.Host.Step(2);
        Assert.NotNull(StandInAds.Video);
        AssertAllBound(g, "video card");
        // Either network may serve the video; its name is a text of its own.
        Assert.Contains(VisibleLabels(g), l => l.text is "激励视频\nGoogle广告网络" or "激励视频\n备用广告网络");
        g.Refs.Localize.SetJapanese();
        Assert.Contains(VisibleLabels(g), l => l.text is "リワード動画\nGoogle広告ネットワーク" or "リワード動画\nサブ広告ネットワーク");
        AssertAllBound(g, "video card after a change");
    }

    /// <summary>
    /// The rows cover a missing table, JSON that breaks off halfway and text that is no JSON at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("Strings_defaults", null, "resource Strings_defaults does not exist")]
    [InlineData("Strings_defaults", "{ \"start\": ", "table Strings_defaults is not valid JSON")]
    [InlineData("Strings_achievementExplain", "not json", "table Strings_achievementExplain is not valid JSON")]
    public void A_broken_table_leaves_its_texts_empty_and_the_game_playable(string resource, string? content, string warning)
    {
        using var g = Game("English", overrides: (resource, content));
        var warnings = Warnings(g);
        // One broken table gives one warning, however many labels draw on it.
        Assert.Single(warnings);
        Assert.StartsWith(warning, warnings[0]);
        bool defaultsBroken = resource == "Strings_defaults";
        // The start button takes its text from the defaults table, so it is empty only when that
        // table is broken; a broken achievement table leaves it alone.
        Assert.Equal(defaultsBroken ? "" : "START", g.Refs.StartButtons.First(b => b.activeInHierarchy).GetComponentInChildren<UILabel>()!.text);
        g.RunAndCrash();
        Assert.Equal(GameStatus.Result, g.Car.gStat);
    }

    [Fact]
    public void A_stored_language_that_names_none_is_reported_once_and_the_system_language_is_used()
    {
        using var g = Game("Klingon");
        var warning = Assert.Single(Warnings(g));
        Assert.Contains("'Klingon'", warning);
        // The unknown name is replaced in the preferences by the language now in use, so it is no
        // longer there for the next start to trip over.
        Assert.Equal("English", PlayerPrefs.GetString(Localize.currentLanKey));
        Assert.Contains(VisibleLabels(g), l => l.text == "START");
    }
}
