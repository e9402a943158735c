namespace SkerryDash.Platform;

/// <summary>Something with an alpha that multiplies down the UI tree (widgets and panels).</summary>
public abstract class UIRect : Behaviour
{
    public float alpha = 1;

    /// <summary>The alpha with every ancestor's alpha multiplied in.</summary>
    public float finalAlpha
    {
        get
        {
            float a = alpha;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var comps = t.gameObject.componentList;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is UIRect r) { a *= r.alpha; break; }
            }
            return a;
        }
    }
}
