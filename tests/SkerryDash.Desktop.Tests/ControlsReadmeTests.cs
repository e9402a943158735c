/*
 * Compares the keys bound in the built game scene with the text of the README's Controls section.
 * Controls cuts out the section, BoundKeys builds the scene in a headless host and gathers the
 * keys, and Named decides whether the text mentions a key. The main test joins the three and
 * checks the gamepad map as well; the last one tries Named on a fixed sentence.
 */
using System.Text.RegularExpressions;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Desktop.Tests;

/// <summary>The README's Controls section names every key the game binds, and the gamepad's buttons.</summary>
[Collection("Console")]
public class ControlsReadmeTests
{
    static string Controls()
    {
        // Climbs from the test output folder to the one that holds the solution file; reaching the
        // root leaves null and fails the assert.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SkerryDash.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));
        // The section runs to the next "## " heading, so one must follow it; "### " headings
        // inside do not end it.
        var m = Regex.Match(readme, @"^## Controls\s*$(.*?)^## ", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.True(m.Success, "README has no Controls section");
        return m.Groups[1].Value;
    }

    /// <summary>Every key some button of the built game scene answers to, in developer mode (its two buttons too).</summary>
    static HashSet<KeyCode> BoundKeys(out HeadlessHost host)
    {
        // The host goes out to the caller, who has to dispose it.
        host = new HeadlessHost();
        PlayData.TutorialCheck = false; // the tutorial's button is built too
        host.Build(() =>
        {
            var o = new GameSceneOptions { RoadSeed = 1 };
            o.Switches["dev"] = "true";
            GameScene.Build(o);
        });
        host.Step(3);
        // A set, so a key shared by several buttons counts once.
        var keys = new HashSet<KeyCode>();
        foreach (var go in host.World.objects)
            if (go.GetComponent<UIButton>() is { } b) keys.UnionWith(b.keyBindings);
        return keys;
    }

    static bool Named(string controls, KeyCode key)
    {
        // Hyphens count as part of a word here, unlike with \b, so "d-pad" does not name the D
        // key.
        string Word(string w) => @"(?<![\w-])" + Regex.Escape(w) + @"(?![\w-])";
        if (key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9)
        {
            // The digit keys are consecutive in the enum, so Alpha5 gives 5, which "1 to 8" also
            // covers.
            int n = key - KeyCode.Alpha0;
            if (Regex.IsMatch(controls, Word(n.ToString()))) return true;
            // "1 to 8"
            return Regex.Matches(controls, @"(?<!\w)(\d) to (\d)(?!\w)").Any(m => int.Parse(m.Groups[1].Value) <= n && n <= int.Parse(m.Groups[2].Value));
        }
        // Lists keys the README words differently; any other key must appear under its enum name,
        // in the same case.
        var name = key switch
        {
            KeyCode.LeftArrow => "Left arrow",
            KeyCode.RightArrow => "Right arrow",
            KeyCode.UpArrow => "Up arrow",
            KeyCode.DownArrow => "Down arrow",
            KeyCode.Return => "Enter",
            _ => key.ToString(),
        };
        return Regex.IsMatch(controls, Word(name));
    }

    [Fact]
    public void Every_bound_key_and_the_gamepad_buttons_are_named_under_Controls()
    {
        var controls = Controls();
        var keys = BoundKeys(out var host);
        using (host)
        {
            // The scene binds the game's keys at all (a failed build would pass the check below).
            Assert.Superset(new HashSet<KeyCode> { KeyCode.Space, KeyCode.P, KeyCode.Escape, KeyCode.LeftArrow, KeyCode.C, KeyCode.V, KeyCode.T }, keys);
            var missing = keys.Where(k => !Named(controls, k)).Select(k => k.ToString()).ToList();
            Assert.True(missing.Count == 0, "bound but not in the README's Controls: " + string.Join(", ", missing));

            // A pad's buttons stand for keys some button answers to, and the README names them.
            foreach (var (button, key) in GamepadBindings.Map)
                Assert.True(keys.Contains(key), $"{button} stands for {key}, which no button of the game answers to");
            // Takes the Gamepad bullet up to the next bullet. If none follows, the match is empty
            // and the first name below fails.
            var pad = Regex.Match(controls, @"^- Gamepad.*?(?=^- )", RegexOptions.Multiline | RegexOptions.Singleline).Value;
            // The whole-word test keeps the "B" in "LB" or "RB" from passing for the B button.
            foreach (var name in new[] { "LB", "RB", "d-pad", "A", "Start", "B" })
                Assert.True(Regex.IsMatch(pad, @"(?<![\w-])" + Regex.Escape(name) + @"(?![\w-])"), $"the gamepad line does not name {name}");
        }
    }

    [Fact]
    public void A_key_missing_from_the_section_is_found()
    {
        const string text = "- Space or Enter: start. Left arrow or A turns; 1 to 8 open a panel.";
        // The sentence never writes 5, so Alpha5 is found through the range "1 to 8"; 9 lies
        // outside it.
        Assert.True(Named(text, KeyCode.Space) && Named(text, KeyCode.Return) && Named(text, KeyCode.LeftArrow) && Named(text, KeyCode.A) && Named(text, KeyCode.Alpha5));
        Assert.False(Named(text, KeyCode.RightArrow));
        Assert.False(Named(text, KeyCode.Alpha9));
        Assert.False(Named(text, KeyCode.S)); // not the S of "Space"
        Assert.False(Named(text, KeyCode.D));
    }
}
