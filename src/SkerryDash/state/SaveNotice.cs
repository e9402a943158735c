using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>A few seconds of a message about the player's saved data, above everything else on screen.</summary>
internal static class SaveNotice
{
    public const float Seconds = 6f;

    /// <summary>The message on display, or null (tests and the summary read it).</summary>
    public static UILabel? Showing(World? world) =>
        world?.Find("SaveNotice")?.transform.Find("Text")?.gameObject.GetComponent<UILabel>();

    public static void Show(string text)
    {
        var root = UIRoot.current;
        if (root == null) return;
        var obj = new GameObject("SaveNotice", root.transform);
        obj.AddComponent<UIPanel>().depth = StandInUI.TopDepth + 50;
        int width = Math.Min(660, root.virtualWidth - 40);
        // At the bottom, over the turn buttons: clear of the banner and of the result card.
        var pos = new Vector3(0, -root.virtualHeight / 2f + 130, 0);
        int lines = text.Split('\n').Length;
        WidgetBuilders.Sprite(obj.transform, "Back", StandInUI.White, pos, width, 40 + lines * 40, 0, new Color(0.55f, 0.08f, 0.08f, 0.94f));
        var label = WidgetBuilders.Label(obj.transform, "Text", text, pos, 30, Color.white, width - 40, 1);
        label.height = lines * 40;
        SdkRunner.After(Seconds, () => { if (obj.world == World.Current) obj.SetActive(false); });
    }
}
