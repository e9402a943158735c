namespace SkerryDash.Platform;

/// <summary>Keeps the banner's band where the banner stands as the window changes size.</summary>
public sealed class BannerBand : Behaviour
{
    public BannerView? banner;

    public override void LateUpdate() => Place();
    public override void OnEnable()
    {
        // Made before a game over shows it: room for the line a new best writes in place, and its words.
        GetComponentInChildrenLabel()?.ReserveText(64);
        if (StandInAds.House is { } house) StandInText.Prepare(house.BannerLine(Math.Max(1, house.best?.Invoke() ?? 0)));
        Place();
    }

    internal void Place()
    {
        var root = UIRoot.current;
        var s = GetComponent<UISprite>();
        if (banner == null || root == null || s == null) return;
        var r = InBand(banner.PixelRect, root);
        float k = root.pixelScale;
        // The banner's rectangle counts from the top of the screen.
        var centre = root.ScreenToUI(new Vector2(r.x + r.width / 2, Screen.height - (r.y + r.height / 2)));
        transform.position = new Vector3(centre.x, centre.y, 0);
        s.width = Math.Max(1, (int)(r.width / k));
        s.height = Math.Max(1, (int)(r.height / k));
        var label = GetComponentInChildrenLabel();
        var logo = transform.childCount > 1 ? transform.GetChild(1).gameObject.GetComponent<UISprite>() : null;
        int logoW = 0;
        if (logo != null && logo.sprite != null)
        {
            // The game's mark at the left, as tall as the band allows.
            int lh = Math.Max(1, (int)(s.height * 0.8f));
            logoW = Math.Min(s.width / 3, lh * logo.sprite.width / Math.Max(1, logo.sprite.height));
            logo.width = logoW;
            logo.height = logoW * logo.sprite.height / Math.Max(1, logo.sprite.width);
            logo.transform.localPosition = new Vector3(-s.width / 2f + s.height * 0.15f + logoW / 2f, 0, 0);
        }
        if (label != null)
        {
            int room = s.width - logoW - (int)(s.height * 0.3f);
            label.width = Math.Max(1, room);
            // Two lines in the band's height, narrow enough for the room beside the mark.
            int longest = LongestLine(label.textSpan);
            label.fontSize = Math.Clamp(Math.Min(s.height * 3 / 10, room * 16 / (10 * longest)), 10, 36);
            label.height = s.height;
            label.transform.localPosition = new Vector3(s.width / 2f - room / 2f - s.height * 0.1f, 0, 0);
            var house = StandInAds.House;
            var best = house?.best?.Invoke() ?? 0;
            if (label.textSpan.Length == 0 || best != _shownBest)
            {
                _shownBest = best;
                StandInText.Show(label, house != null ? house.BannerLine(best) : new StandInText("adInterstitial", "ADVERTISEMENT"));
            }
        }
    }

    int _shownBest = -1;

    // Runs every frame: counted in place, not split into new strings.
    static int LongestLine(ReadOnlySpan<char> text)
    {
        int longest = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            longest = Math.Max(longest, i - start);
            start = i + 1;
        }
        return longest;
    }

    /// <summary>
    /// The banner as the desktop shows it: inside the window and inside the band above the play area (the
    /// UI root's fit camera), so it never covers the game. Rectangles count from the top left.
    /// </summary>
    public static Rect InBand(Rect r, UIRoot root)
    {
        float band = Screen.height;
        if (root.fitCamera != null)
        {
            var v = root.fitCamera.rect;
            float free = Screen.height * (1 - Math.Clamp(v.y + v.height, 0, 1));
            if (free >= 1) band = free;
        }
        float w = Math.Min(r.width, Screen.width), h = Math.Min(r.height, band);
        float x = Math.Clamp(r.x, 0, Math.Max(0, Screen.width - w)), y = Math.Clamp(r.y, 0, Math.Max(0, band - h));
        return new Rect(x, y, w, h);
    }

    UILabel? GetComponentInChildrenLabel() => transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<UILabel>() : null;
}
