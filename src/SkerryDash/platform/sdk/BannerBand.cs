namespace SkerryDash.Platform;

/// <summary>Keeps the banner's band where the banner stands as the window changes size.</summary>
public sealed class BannerBand : Behaviour
{
    public BannerView? banner;

    public override void LateUpdate() => Place();
    public override void OnEnable() => Place();

    void Place()
    {
        var root = UIRoot.current;
        var s = GetComponent<UISprite>();
        if (banner == null || root == null || s == null) return;
        var r = banner.PixelRect;
        float k = root.pixelScale;
        transform.localPosition = new Vector3((r.x + r.width / 2 - Screen.width / 2f) / k, (Screen.height / 2f - (r.y + r.height / 2)) / k, 0);
        s.width = Math.Max(1, (int)(r.width / k));
        s.height = Math.Max(1, (int)(r.height / k));
        var label = GetComponentInChildrenLabel();
        if (label != null) { label.width = s.width; label.fontSize = Math.Clamp(s.height / 2, 12, 40); label.height = s.height; }
    }

    UILabel? GetComponentInChildrenLabel() => transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<UILabel>() : null;
}
