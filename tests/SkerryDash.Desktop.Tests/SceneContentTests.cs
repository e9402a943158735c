/*
 * Walks object fields by reflection to find the sprites and clips they hold, then looks each one
 * up by name in the default art and sound books. Named gathers from the components of a built
 * world and Collect sorts every field value into two lists. SpriteProblems and ClipProblems turn
 * those lists into readable mismatch lines, so an empty result is a pass. One test starts from
 * built scenes, one from the library's static fields, and one feeds in wrong entries to show that
 * the two checkers do report.
 */
using System.Collections;
using System.Reflection;
using SkerryDash.Desktop.Art;
using SkerryDash.Desktop.Sounds;
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Scenes;

namespace SkerryDash.Desktop.Tests;

/// <summary>
/// What the scenes name, the desktop's books provide: every sprite has a painter of the sprite's own size
/// and every clip a synthesizer of the clip's length. Checked on the built scenes without a window, and on
/// every sprite the library declares (stand-in screens build theirs only when shown).
/// </summary>
[Collection("Console")]
public class SceneContentTests
{
    static readonly ArtBook Art = ArtBook.CreateDefault();
    static readonly SoundBook Sounds = SoundBook.CreateDefault();

    public static TheoryData<string> Scenes => new() { "game", "game-dev-intro", "gallery", "test" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EverySpriteAndClipABuiltSceneNamesIsProvided(string scene)
    {
        using var host = new HeadlessHost();
        // Has to be set before Build, which reads the state to choose what it makes; only the
        // plain "game" row gets false.
        PlayData.TutorialCheck = scene != "game"; // the first play builds the tutorial's pieces too
        host.Build(() => Build(scene));
        // Fields are read after three steps, so what components assign in their first frames is
        // collected too.
        host.Step(3);
        var (sprites, clips) = Named(host.World);
        // The test scene shows the placeholder of a sprite nobody paints, on purpose.
        if (scene == "test") sprites.RemoveAll(s => s.name == "no-such-sprite");
        // Empty lists would pass both checks below, so this first requires at least six sprites
        // and, except in the gallery, a clip.
        Assert.True(sprites.Count > 5 && (scene == "gallery" || clips.Count > 0), $"{scene}: {sprites.Count} sprites, {clips.Count} clips found");

        Assert.Empty(SpriteProblems(sprites));
        Assert.Empty(ClipProblems(clips));
    }

    [Fact]
    public void EverySpriteTheLibraryDeclaresHasAPainterOfItsSize()
    {
        var declared = new List<Sprite>();
        // Constants and static fields of every visibility are read, and the ones that are not
        // sprites fall through Collect. Open generic types are skipped because their static fields
        // have no value until the type arguments are known. Passing null for the clips drops
        // those.
        foreach (var type in typeof(World).Assembly.GetTypes())
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.ContainsGenericParameters && !type.ContainsGenericParameters) Collect(f.GetValue(null), declared, null);
        // Two known sprites from different classes show that the walk really reached the
        // declarations.
        Assert.Contains(GameScene.RoadSprite, declared);
        Assert.Contains(StandInUI.CloseSprite, declared);
        Assert.Empty(SpriteProblems(declared));
    }

    [Fact]
    public void AMismatchIsReported()
    {
        var wrong = new[] { new Sprite(GameScene.RoadSprite.name, 10, 10), new Sprite("never-painted", 4, 4) };
        Assert.Equal(new[] { "road: painted 256x256, named 10x10", "never-painted: no painter" }, SpriteProblems(wrong));
        Assert.Equal(new[] { "nothing-plays-this: no synthesizer" }, ClipProblems(new[] { new AudioClip("nothing-plays-this", 1) }));
    }

    static void Build(string scene)
    {
        switch (scene)
        {
            case "game": GameScene.Build(new GameSceneOptions { RoadSeed = 1 }); break;
            case "game-dev-intro":
                var o = new GameSceneOptions { RoadSeed = 1, Intro = true };
                o.Switches["dev"] = "true";
                GameScene.Build(o);
                break;
            case "gallery": GalleryScene.Build(); break;
            case "test": TestScene.Build(); break;
        }
    }

    static List<string> SpriteProblems(IEnumerable<Sprite> sprites)
    {
        var problems = new List<string>();
        // Size is part of the key, so one name used with two sizes is checked twice and the wrong
        // one still shows up.
        foreach (var s in sprites.DistinctBy(s => (s.name, s.width, s.height)))
        {
            var size = Art.SizeOf(s.name);
            if (size == null) problems.Add($"{s.name}: no painter");
            else if (size != (s.width, s.height)) problems.Add($"{s.name}: painted {size.Value.width}x{size.Value.height}, named {s.width}x{s.height}");
        }
        return problems;
    }

    static List<string> ClipProblems(IEnumerable<AudioClip> clips)
    {
        var problems = new List<string>();
        foreach (var c in clips.DistinctBy(c => (c.name, c.length)))
        {
            // Lengths within a millisecond count as equal: 1.0005 s against 1 s passes, 1.002 s is
            // reported.
            var seconds = Sounds.SecondsOf(c.name);
            if (seconds == null) problems.Add($"{c.name}: no synthesizer");
            else if (MathF.Abs(seconds.Value - c.length) > 0.001f) problems.Add($"{c.name}: synthesized {seconds} s, named {c.length} s");
        }
        return problems;
    }

    /// <summary>Sprites and clips held by the components of every object, active or not.</summary>
    static (List<Sprite>, List<AudioClip>) Named(World world)
    {
        var sprites = new List<Sprite>();
        var clips = new List<AudioClip>();
        const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Reflection does not return a base class's private fields from the derived type, so each
        // level is read separately, up to the first type of the core library.
        foreach (var go in world.objects)
            foreach (var c in go.components)
                for (var t = c.GetType(); t != null && t.Assembly != typeof(object).Assembly; t = t.BaseType)
                    foreach (var f in t.GetFields(instance | BindingFlags.DeclaredOnly))
                        Collect(f.GetValue(c), sprites, clips);
        return (sprites, clips);
    }

    static void Collect(object? value, List<Sprite> sprites, List<AudioClip>? clips)
    {
        // Nested collections are unpacked by recursion. Null and values of other types match no
        // case and are ignored, as is a dictionary with sprite values, whose items are key and
        // value pairs.
        switch (value)
        {
            case Sprite s: sprites.Add(s); break;
            case AudioClip a: clips?.Add(a); break;
            case IEnumerable<Sprite> or IEnumerable<AudioClip> or IEnumerable<IEnumerable<Sprite>>:
                foreach (var item in (IEnumerable)value) Collect(item, sprites, clips);
                break;
        }
    }
}
