namespace SkerryDash.Platform;

/// <summary>
/// A house ad: what the desktop's ad stand-ins show in place of a network's ad, a card for the game
/// itself with its name, its share tag, the player's best distance and its mark.
/// </summary>
public sealed class HouseAd
{
    public string title = "";
    public string tag = "";
    /// <summary>The best distance to show; 0 or none shows the invitation instead.</summary>
    public Func<int>? best;
    /// <summary>"{0}" is the best distance.</summary>
    public string bestLine = "{0}";
    public string noBestLine = "";
    /// <summary>The invitation under the card's line.</summary>
    public string call = "";
    public Sprite? logo;

    public string Line()
    {
        int b = best?.Invoke() ?? 0;
        return b > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, bestLine, b) : noBestLine;
    }

    public string BannerLine(int b) => title + "\n" + (b > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, bestLine, b) : tag);

    /// <summary>The mark, the name and the tag at the top of a card; a plain heading without a house ad.</summary>
    internal static void Header(Transform t, HouseAd? house, float y, Color titleColor, Color tagColor)
    {
        if (house == null)
        {
            WidgetBuilders.Label(t, "Title", "Advertisement", new Vector3(0, y, 0), 48, titleColor, 580, 2);
            return;
        }
        if (house.logo is { } logo)
            WidgetBuilders.Sprite(t, "Logo", logo, new Vector3(0, y, 0), logo.width, logo.height, 2);
        var title = WidgetBuilders.Label(t, "Title", house.title, new Vector3(0, y - 140, 0), 64, titleColor, 580, 2);
        title.bold = true;
        WidgetBuilders.Label(t, "Tag", house.tag, new Vector3(0, y - 210, 0), 38, tagColor, 580, 2);
    }
}
