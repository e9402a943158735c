/*
 * Puts buttons on a gallery page that send gold, damage, healing and energy numbers up from random
 * world points through the scene's text pool, singly or sixty at once, while the status line
 * recounts the pool.
 */
using SkerryDash.Platform;

namespace SkerryDash.Scenes;

/// <summary>Numbers rising from world points, from the pool of floating texts.</summary>
public sealed class TextPoolPage : IGalleryPage
{
    public string Title => "Floating texts";
    public int Order => 70;

    public void Build(GalleryPage page)
    {
        var pool = page.Scene.TextPool;
        var rnd = new Random(7);
        // With NextDouble below 1, x falls between -2.5 and 2.5 and y between 1.2 and 4.2; the
        // fixed seed repeats the same points on each build.
        Vector3 Somewhere() => new((float)(rnd.NextDouble() * 5 - 2.5), (float)(rnd.NextDouble() * 3 + 1.2), 0);
        page.Caption("Gold rises a little and fast; damage, healing\nand energy higher and slower.", new Vector3(0, 250, 0), 26);
        page.Button("Gold +120", () => pool.ShowGoldEffect(Somewhere(), 120));
        page.Button("Damage 25000", () => pool.ShowDamage(Somewhere(), 25000));
        page.Button("Heal 350", () => pool.ShowHeal(Somewhere(), 350));
        page.Button("Energy 1500", () => pool.ShowMpCharge(Somewhere(), 1500));
        page.Button("Burst of 60", () => { for (int i = 0; i < 60; i++) pool.ShowTextObject(Somewhere(), 1000L * i); });
        page.Button("Clear all", pool.DisableAllObject);
        // The pool belongs to the scene, so texts still in flight are cleared here when the page
        // goes away.
        page.OnHide = pool.DisableAllObject;
        page.Status = () => $"pool {pool.PooledItems.Count} texts · {pool.PooledItems.Count(t => t.gameObject.activeSelf)} in flight";
    }
}
