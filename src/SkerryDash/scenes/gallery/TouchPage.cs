/*
 * Counts the touch events reaching a box in the world and a pad on the stage, and lays a blocking
 * area over them on request. Build wires each event to a captured local counter, which the status
 * line reads back. The blocker is built hidden and handed to a TouchRestrictionArea, whose static
 * On, Off and isOn the button, the hide handler and the status line share.
 */
using SkerryDash.Platform;
using SkerryDash.UI;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>Touches on a world object, short and long presses on a widget, and the touch-blocking area.</summary>
public sealed class TouchPage : IGalleryPage
{
    public string Title => "Touch";
    public int Order => 50;
    /// <summary>
    /// At 100 pixels to the unit, 200 by 200 gives the 2 by 2 world size that the collider in Build
    /// repeats; change them together.
    /// </summary>
    public static readonly Sprite WorldBox = new("ui_world_box", 200, 200, 100);
    public static readonly Sprite PressPad = new("ui_press_pad", 240, 160);

    public void Build(GalleryPage page)
    {
        int press = 0, release = 0, click = 0, shortN = 0, longN = 0;

        // A world object: a 2x2 box left of the middle, under the world camera.
        var box = new GameObject("TouchBox");
        box.transform.position = new Vector3(-2.2f, 2.6f, 0);
        var sr = box.AddComponent<SpriteRenderer>();
        sr.sprite = WorldBox;
        box.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var touch = box.AddComponent<CustomTouchEvent>();
        // The tint lasts from press to release, so a held touch can be seen on the box itself.
        EventDelegate.Add(touch.onPress, () => { press++; sr.color = new Color(1, 0.85f, 0.5f); });
        EventDelegate.Add(touch.onRelease, () => { release++; sr.color = Color.white; });
        EventDelegate.Add(touch.onClick, () => click++);
        // The box has no parent under the page, so it is registered here for the page to know of
        // it.
        page.WorldObjects.Add(box);
        page.Caption("world object:\ntap = click,\nhold or slide = none", new Vector3(-140, -110, 0), 24, 260);

        // A widget with short and long presses.
        var pad = Sprite(page.Stage, "PressPad", PressPad, new Vector3(140, 60, 0), PressPad.width, PressPad.height, 10);
        pad.gameObject.AddComponent<UIButton>();
        var trigger = pad.gameObject.AddComponent<TouchEventTrigger>();
        trigger.shortTouchAction = () => shortN++;
        trigger.longTouchAction = () => { longN++; UIToastMessage.ShowMessage("long press"); };
        page.Caption("widget:\nshort or long press", new Vector3(140, -110, 0), 24, 260);

        // The blocking area over the stage.
        var area = new GameObject("TouchRestrictionArea", page.Root).AddComponent<TouchRestrictionArea>();
        var blocker = new GameObject("Blocker", page.Root);
        // The blocker has a panel of its own at a high depth, to lie above the stage; within it
        // the label at depth 1 is over the dim sprite at depth 0.
        blocker.AddComponent<UIPanel>().depth = 650;
        // Centred at y 170 and 560 high, it spans y -110 to 450, which takes in the whole press
        // pad (y -20 to 140).
        var dim = Sprite(blocker.transform, "Dim", White, new Vector3(0, 170, 0), 720, 560, 0);
        dim.color = new Color(0.6f, 0.1f, 0.1f, 0.35f);
        // The button makes the dim sprite a touch target, so it takes the touches meant for what
        // lies behind.
        dim.gameObject.AddComponent<UIButton>();
        var l = new GameObject("Text", blocker.transform).AddComponent<UILabel>();
        l.transform.localPosition = new Vector3(0, 170, 0);
        l.text = "touches blocked"; l.fontSize = 44; l.color = Color.white; l.width = 500; l.height = 60; l.depth = 1;
        // Hidden before it is handed over, so the page opens with touches getting through.
        blocker.SetActive(false);
        area.restrictionArea = blocker;

        page.Button("Block touches", () => { if (TouchRestrictionArea.isOn) TouchRestrictionArea.Off(); else TouchRestrictionArea.On(); });
        page.Button("Reset counts", () => press = release = click = shortN = longN = 0);
        // The blocking state is static and not tied to this page, so it is switched off on
        // leaving.
        page.OnHide = TouchRestrictionArea.Off;
        page.Status = () => $"world: press {press} · release {release} · click {click}\nwidget: short {shortN} · long {longN} · blocker {(TouchRestrictionArea.isOn ? "on" : "off")}";
    }
}
