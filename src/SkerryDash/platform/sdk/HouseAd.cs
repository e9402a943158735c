namespace SkerryDash.Platform;

/// <summary>
/// A house ad: what the desktop's ad stand-ins show in place of a network's ad, a card for the game
/// itself with its name, its share tag, the player's best distance and its mark. Its texts are stand-in
/// texts, so a game's string tables give them in its language.
/// </summary>
public sealed class HouseAd
{
    public StandInText title = StandInText.Raw("");
    public StandInText tag = StandInText.Raw("");
    /// <summary>The best distance to show; 0 or none shows <see cref="noBestLine"/> instead.</summary>
    public Func<int>? best;
    /// <summary>The line for a best distance.</summary>
    public Func<int, StandInText> bestLine = b => StandInText.Raw(b.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public StandInText noBestLine = StandInText.Raw("");
    /// <summary>The invitation under the card's line.</summary>
    public StandInText call = StandInText.Raw("");
    /// <summary>The banner's two lines, with the best distance and before there is one.</summary>
    public Func<int, StandInText> bannerBest = b => StandInText.Raw(b.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public StandInText bannerNoBest = StandInText.Raw("");
    public Sprite? logo;

    public StandInText Line() => Line(best?.Invoke() ?? 0);
    StandInText Line(int b) => b > 0 ? bestLine(b) : noBestLine;

    /// <summary>The banner's two lines: the name, then the best distance (or the invitation before there is one).</summary>
    public StandInText BannerLine(int b) => b > 0 ? bannerBest(b) : bannerNoBest;

    /// <summary>The mark, the name and the tag at the top of a card; a plain heading without a house ad.</summary>
    internal static void Header(Transform t, HouseAd? house, float y, Color titleColor, Color tagColor)
    {
        if (house == null)
        {
            StandInText.Show(WidgetBuilders.Label(t, "Title", "", new Vector3(0, y, 0), 48, titleColor, 580, 2), new StandInText("adInterstitial", "ADVERTISEMENT"));
            return;
        }
        if (house.logo is { } logo)
            WidgetBuilders.Sprite(t, "Logo", logo, new Vector3(0, y, 0), logo.width, logo.height, 2);
        StandInText.Show(WidgetBuilders.Label(t, "Title", "", new Vector3(0, y - 140, 0), 64, titleColor, 580, 2), house.title).bold = true;
        StandInText.Show(WidgetBuilders.Label(t, "Tag", "", new Vector3(0, y - 210, 0), 38, tagColor, 580, 2), house.tag);
    }
}
