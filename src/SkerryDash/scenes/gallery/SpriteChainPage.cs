/*
 * Sets up one OrbSpriteChain that deals three cards, plays their sounds and reports its end to a
 * counter. Each card carries its own frame animation and slide, both handed to the chain with a
 * fire time, and starts out hidden. The buttons play, touch, interrupt or loop the chain, and the
 * status line reads its flags directly.
 */
using SkerryDash.Platform;
using SkerryDash.Services;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>
/// A chained effect: three cards dealt at set moments with a sound each, the end at 3 s; a touch ends it
/// once 1 s has passed. Disabling it mid-way hides and rewinds everything and calls nobody back.
/// </summary>
public sealed class SpriteChainPage : IGalleryPage
{
    public string Title => "Chain";
    public int Order => 82;

    public void Build(GalleryPage page)
    {
        // The chain sits on its own object beside the cards, not above them, so switching the
        // holder off does not by itself deactivate the cards.
        var holder = new GameObject("Chain", page.Stage);
        var chain = holder.AddComponent<OrbSpriteChain>();
        var parts = new List<SpriteChainObject>();
        for (int i = 0; i < 3; i++)
        {
            var card = Sprite(page.Stage, "Card" + i, ServiceEffects.WreckFrames[0], new Vector3(-200 + i * 200, 150, 0), 150, 150, 10);
            var anim = new SpriteAnimator
            {
                useKit = true, defaultAnimKey = "smoke",
                anims = new[] { new SpriteAnimator.OrbAnimation { key = "smoke", sprites = ServiceEffects.WreckFrames, frameRate = 0.15f, loop = true } },
            };
            card.gameObject.AddComponent(anim);
            var slide = card.gameObject.AddComponent<TweenPosition>();
            // Each card drops from y 400 to its resting place at 150 without moving sideways; the
            // x values are -200, 0 and 200.
            slide.from = new Vector3(-200 + i * 200, 400, 0); slide.to = new Vector3(-200 + i * 200, 150, 0);
            // Kept disabled so the slide does not run by itself; the chain receives it as the
            // card's Tweener.
            slide.method = TweenMethod.BounceOut; slide.enabled = false;
            card.gameObject.SetActive(false);
            // Fire times come to 0.3, 0.9 and 1.5 s. With slides of 0.5 s the last card lands at
            // about 2 s, before the chain's end at 3.
            parts.Add(new SpriteChainObject
            {
                animObject = card.gameObject, spriteAnim = anim, thisAnimFireTime = 0.3f + i * 0.6f, Tweener = slide,
                useTweenOption = true, tweenOption = new TweenOption { duration = 0.5f, TweenReset = true },
            });
        }
        chain.chainObjects = parts.ToArray();
        // These times repeat the cards' fire times by hand; a change to the formula above must be
        // made here too, or sound and card drift apart.
        chain.soundObjects = new[]
        {
            new SoundChainObject { soundFireTime = 0.3f, soundSfx = SfxEffect.popup },
            new SoundChainObject { soundFireTime = 0.9f, soundSfx = SfxEffect.popup },
            new SoundChainObject { soundFireTime = 1.5f, soundSfx = SfxEffect.titleDrop },
        };
        chain.animChainEndTime = 3;
        // Earlier than the third card's 1.5 s, so a touch at 1.2 s ends the chain before that card
        // is dealt.
        chain.enableForcedEndTime = 1;
        page.Caption("three cards at 0.3, 0.9 and 1.5 s, each with a sound;\nthe end at 3 s; a touch ends it from 1 s on", new Vector3(0, -10, 0), 24, 620);
        var secs = page.Caption("", new Vector3(0, -90, 0), 30, 300);
        chain.ShowSecLabel = secs.gameObject.AddComponent<SkerryDash.Text.OrbLabel>();
        chain.ShowSecLog = true;

        int ends = 0;
        // The callback goes in with each Play, so the counter rises only for runs that report
        // their end.
        page.Button("Play", () => chain.AnimChainPlay(() => ends++));
        page.Button("Touch", chain.Touched);
        // Off and straight on again: the chain is interrupted, yet the holder is active for the
        // next Play.
        page.Button("Disable mid-way", () => { holder.SetActive(false); holder.SetActive(true); });
        page.Button("Loop (dev)", () => chain.loop = !chain.loop);
        // Runs before the browser deactivates the page's root, so a chain still running is stopped
        // when the page is left and does not carry on at the next visit.
        page.OnHide = () => { holder.SetActive(false); holder.SetActive(true); };
        page.Status = () => $"{(chain.nowEvent ? "running" : "idle")} · touch ends it: {(chain.canForcedEnd ? "yes" : "no")} · ended {ends} · loop {(chain.loop ? "on (developer mode only)" : "off")}";
    }
}
