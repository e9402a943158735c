/*
 * Runs one SpriteAnimator on a world sprite renderer and another on a UI sprite, with buttons that
 * change both. The puff hands over to looping smoke, and its callbacks raise two counters that the
 * status line prints. Showing the page again restores what the buttons changed on the puff's
 * frames and on both speeds, while the gull's key frame choice stays.
 */
using System.Globalization;
using SkerryDash.Platform;
using SkerryDash.Services;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>Frame animation on a world sprite and on a UI sprite: speed, stop and play, key frames, a hand-over.</summary>
public sealed class SpriteAnimationPage : IGalleryPage
{
    public string Title => "Animation";
    public int Order => 81;

    public void Build(GalleryPage page)
    {
        // The crash puff in the world (a sprite renderer), handing over to its smoke.
        var puffObj = new GameObject("Puff");
        puffObj.transform.position = new Vector3(-2, 4, 0);
        puffObj.AddComponent<SpriteRenderer>();
        int passes = 0, frames = 0;
        var onFrame = new SceneEvent();
        onFrame.AddListener(() => frames++);
        // Filled in completely before it is added to the object, because it is set to start when
        // enabled and needs its animations by then.
        var puff = new SpriteAnimator
        {
            defaultAnimKey = "puff", animationStartOnEnabled = true,
            anims = new[]
            {
                new SpriteAnimator.OrbAnimation { key = "puff", sprites = ServiceEffects.PuffFrames, frameRate = 0.12f, nextAnimKey = "smoke", animEndEvent = () => passes++, EveryFrameVireoEvent = onFrame },
                new SpriteAnimator.OrbAnimation { key = "smoke", sprites = ServiceEffects.SmokeFrames, frameRate = 0.16f, loop = true, animEndEvent = () => passes++, EveryFrameVireoEvent = onFrame },
            },
        };
        puffObj.AddComponent(puff);
        // The puff has no parent under the page's root, so the browser hides and shows it only
        // through this list.
        page.WorldObjects.Add(puffObj);
        page.Caption("sprite renderer:\npuff, then smoke", new Vector3(-160, 30, 0), 24, 280);

        // A gull on a UI sprite.
        var gullSprite = Sprite(page.Stage, "Gull", ServiceEffects.GullFrames[0], new Vector3(160, 150, 0), 180, 120, 10);
        var gull = new SpriteAnimator
        {
            useKit = true, defaultAnimKey = "flap", animationStartOnEnabled = true,
            anims = new[] { new SpriteAnimator.OrbAnimation { key = "flap", sprites = ServiceEffects.GullFrames, frameRate = 0.12f, loop = true } },
        };
        gullSprite.gameObject.AddComponent(gull);
        page.Caption("UI sprite:\na gull", new Vector3(160, 30, 0), 24, 280);

        bool keyed = false;
        page.Button("Puff again", () => { puff.SetAnim("puff"); });
        // The puff's speed decides for both: 2 goes back to 1, any other value becomes 2, and the
        // gull gets the same number.
        page.Button("Speed x2 / x1", () => { var s = puff.AnimationSpeed == 2 ? 1 : 2; puff.AnimationSpeed = s; gull.AnimationSpeed = s; });
        page.Button("Stop", () => { puff.stopAnim(); gull.stopAnim(); });
        page.Button("Play on", () => { puff.playAnim(); gull.playAnim(); });
        page.Button("Key frames 0 2 3", () =>
        {
            keyed = !keyed;
            // An empty index list stands for all frames; otherwise only pictures 0, 2 and 3 are
            // used. SetAnim then selects the animation again with the new list.
            gull.setSpriteAnim("flap", ServiceEffects.GullFrames, keyed ? new[] { 0, 2, 3 } : Array.Empty<int>(), 0.12f, null);
            gull.SetAnim("flap");
        });
        // Replaces the puff's pictures with none and drops its end callback; "Puff again" plays
        // this empty version until the page is next shown.
        page.Button("No frames", () => { puff.setSpriteAnim("puff", Array.Empty<Sprite>(), null); puff.SetAnim("puff"); });
        page.OnShow = () =>
        {
            // Puts back the pictures, the 0.12 frame time and the pass counter that "No frames"
            // removed.
            puff.setSpriteAnim("puff", ServiceEffects.PuffFrames, new int[0], 0.12f, () => passes++);
            puff.AnimationSpeed = 1; gull.AnimationSpeed = 1;
        };
        // Only the smoke entry loops, so the loop flag tells which of the two is current. Passes
        // and pictures count puff and smoke together, never the gull. The invariant culture keeps
        // a decimal point in the speed.
        page.Status = () => $"puff: '{(puff.loop ? "smoke" : "puff")}' next frame {puff.currentFrame}, last {puff.maxFrame} · x{puff.AnimationSpeed.ToString(CultureInfo.InvariantCulture)} · passes {passes} · pictures {frames}\ngull: key frames {(keyed ? "0, 2, 3" : "all")}";
    }
}
