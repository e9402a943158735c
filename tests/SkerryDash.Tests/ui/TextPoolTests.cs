/*
 * Checks the pool of rising texts used for gold, damage, healing and mana charge. Pool builds a
 * host with a started pool; the tests then ask for texts at a position and step the clock to see
 * how far each has risen and when it turns inactive. A request takes the first inactive item, so
 * in a fresh pool the first request is PooledItems[0] and the second is PooledItems[1], and the
 * asserts rely on that order.
 */
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Tests.UI;

[Collection("World")]
public sealed class TextPoolTests
{
    /// <summary>
    /// Hands back the host together with the pool because the caller has to dispose it; the tests
    /// do so with a using variable named _.
    /// </summary>
    static (HeadlessHost, TextObjectPool) Pool(int count = 4, bool grow = true)
    {
        var h = new HeadlessHost();
        var pool = h.Build(() =>
        {
            var p = UiFramework.TextPool(count);
            p.WillGrow = grow;
            return p;
        });
        h.Step(); // the pool starts
        return (h, pool);
    }

    [Fact]
    public void Gold_rises_a_little_and_fast_damage_higher_and_slower_and_both_come_back_free()
    {
        var (h, pool) = Pool();
        using var _ = h;
        Assert.Equal(4, pool.PooledItems.Count);
        Assert.All(pool.PooledItems, t => Assert.False(t.gameObject.activeSelf));

        var at = new Vector3(1, 2, 0);
        pool.ShowGoldEffect(at, 120);
        pool.ShowDamage(at, 25000);
        var gold = pool.PooledItems[0];
        var dmg = pool.PooledItems[1];
        Assert.Equal("UI", gold.AmountText!.sortingLayerName);
        // 120 is written in the Dot form and 25000 in the Short form, as the change comes above
        // 10000. The sign is added by the kind of text: plus for gold, minus for damage.
        Assert.Equal("+" + NumberFormat.ToNumString(120, NumberFormat.Type.Dot), gold.AmountText!.text);
        Assert.Equal(pool.BasicColor, gold.AmountText.color);
        Assert.Equal("-" + NumberFormat.ToNumString(25000, NumberFormat.Type.Short), dmg.AmountText!.text);
        Assert.Equal(pool.DamageColor, dmg.AmountText.color);

        // Both texts start at y 2. Gold climbs 0.2 within 0.35 s, while damage climbs 0.5 and is
        // still on show at 0.35 s but gone at 1.05 s.
        h.StepSeconds(0.15f);
        Assert.InRange(gold.transform.position.y, 2.1f, 2.2f); // eased out: past half the way at half the time
        h.StepSeconds(0.2f);
        Assert.False(gold.gameObject.activeSelf);
        // A hidden text keeps its last position, so the end of the climb can be read after it has
        // turned inactive.
        Assert.Equal(2.2f, gold.transform.position.y, 4);
        Assert.True(dmg.gameObject.activeSelf);
        h.StepSeconds(0.7f);
        Assert.False(dmg.gameObject.activeSelf);
        Assert.Equal(2.5f, dmg.transform.position.y, 4);
    }

    [Theory]
    [InlineData(10000, NumberFormat.Type.Dot)]
    [InlineData(10001, NumberFormat.Type.Short)]
    public void Long_numbers_turn_short_above_ten_thousand(long val, NumberFormat.Type form)
    {
        var (h, pool) = Pool();
        using var _ = h;
        Assert.Equal(NumberFormat.ToNumString(val, form), pool.longToStr(val));
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void A_request_beyond_the_pool_grows_it_only_when_allowed(bool grow, int after)
    {
        var (h, pool) = Pool(grow: grow);
        using var _ = h;
        // Five requests meet four items. The index goes into x, so the item made for the last
        // request can be told by its position.
        for (int i = 0; i < 5; i++) pool.ShowHeal(new Vector3(i, 0, 0), 7);
        // With growth off the fifth request is dropped: the count stays at 4 and nothing is
        // thrown.
        Assert.Equal(after, pool.PooledItems.Count);
        Assert.Equal(after, pool.PooledItems.Count(t => t.gameObject.activeSelf));
        if (grow)
        {
            var extra = pool.PooledItems[4];
            Assert.Equal(new Vector3(4, 0, 0), extra.transform.position);
            // A grown item must run the same course as the first four: up by 0.5 and inactive
            // within 1.1 s.
            h.StepSeconds(1.1f);
            Assert.False(extra.gameObject.activeSelf);
            Assert.Equal(0.5f, extra.transform.position.y, 4);
        }
    }

    [Fact]
    public void Texts_are_reused_without_growing_and_a_hidden_one_given_out_again_is_not_cut_short()
    {
        var (h, pool) = Pool();
        using var _ = h;
        for (int round = 0; round < 10; round++)
        {
            // Each round waits 1.1 s, long enough for all four texts to end, so forty requests
            // must get by with four items.
            for (int i = 0; i < 4; i++) pool.ShowMpCharge(Vector3.zero, i);
            h.StepSeconds(1.1f);
        }
        Assert.Equal(4, pool.PooledItems.Count);

        pool.ShowTextObject(Vector3.zero, "a", true, Color.white);
        h.StepSeconds(0.5f);
        pool.DisableAllObject();
        Assert.All(pool.PooledItems, t => Assert.False(t.gameObject.activeSelf));
        // Item 0 is given out again half a second into its first move. If that move were still
        // running it would hide the item about half a second from now, so the item must be active
        // at 0.7 s and gone at 1.1 s.
        pool.ShowTextObject(new Vector3(0, 5, 0), "b", true, Color.white);
        var t = pool.PooledItems[0];
        h.StepSeconds(0.7f); // the first move would have ended here
        Assert.True(t.gameObject.activeSelf);
        Assert.Equal("b", t.Text);
        h.StepSeconds(0.4f);
        Assert.False(t.gameObject.activeSelf);
        // An end at 5.5 shows that the climb is measured from the new place at 5, not from the old
        // one at 0.
        Assert.Equal(5.5f, t.transform.position.y, 4);
    }

    [Fact]
    public void Every_text_of_the_pool_grown_ones_too_takes_the_new_languages_font()
    {
        using var h = new HeadlessHost();
        TextObjectPool pool = null!;
        h.Build(() =>
        {
            TextObjects.Build();
            pool = UiFramework.TextPool(2);
        });
        h.Step();
        Assert.All(pool.PooledItems, t => Assert.Same(TextObjects.Sans, t.AmountText!.font));
        for (int i = 0; i < 3; i++) pool.ShowHeal(Vector3.zero, i);
        Assert.Equal(3, pool.PooledItems.Count);
        // All three texts are on show at this moment, the third one grown, so the change has to
        // reach items in use.
        Localize.current!.SetJapanese();
        Assert.All(pool.PooledItems, t => Assert.Same(TextObjects.SansJapanese, t.AmountText!.font));
        // No item is free, so this adds a fourth, which must start with the current language's
        // font and not the one the pool began with.
        pool.ShowHeal(Vector3.zero, 9); // grown after the change
        Assert.Same(TextObjects.SansJapanese, pool.PooledItems[3].AmountText!.font);
    }
}
