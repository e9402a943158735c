/*
 * Gathers the texts of the UILabels found under a component, in search order, for assertions on
 * cards.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Online;

internal static class CardText
{
    public static List<string> GetComponentsInChildrenText(this Component c)
    {
        var labels = new List<UILabel>();
        c.gameObject.GetComponentsInChildren(labels);
        return labels.Select(l => l.text).ToList();
    }
}
