namespace SkerryDash.Platform;

/// <summary>
/// Small builder of the stand-ins' on-screen pieces: plain UI widgets under the UI root, on a panel above
/// everything the game draws, so any host that draws the UI shows them.
/// </summary>
public static class StandInUI
{
    public const int TopDepth = 1000;
    public static readonly Sprite White = Sprite.White;
    public static readonly Sprite Card = new("sdk_card", 200, 200);
    // Cards painted at the size they are drawn, so their rounded corners are not stretched.
    public static readonly Sprite VideoCard = new("sdk_video_card", 620, 700);
    public static readonly Sprite AdCard = new("sdk_ad_card", 640, 900);
    public static readonly Sprite SheetCard = new("sdk_sheet", 660, 1000);
    public static readonly Sprite ToastCard = new("sdk_toast", 680, 260);
    public static readonly Sprite ButtonSprite = new("sdk_button", 300, 110);
    public static readonly Sprite CloseSprite = new("sdk_close", 96, 96);
    public static readonly Color Ink = Color.FromBytes(30, 32, 40);
    public static readonly Color Paper = Color.FromBytes(250, 250, 246);

    /// <summary>A full-screen panel that swallows touches; null when there is no UI root to draw on.</summary>
    public static GameObject? Overlay(string name, int depthOffset, Color dim)
    {
        var root = UIRoot.current;
        if (root == null) return null;
        var obj = new GameObject(name, root.transform);
        obj.AddComponent<UIPanel>().depth = TopDepth + depthOffset;
        var back = obj.AddComponent<UISprite>();
        back.sprite = White; back.color = dim; back.width = root.virtualWidth * 2; back.height = root.virtualHeight * 2; back.depth = 0;
        obj.AddComponent<UIStretch>(); // over the whole window, whatever its shape
        obj.AddComponent<UIButton>(); // blocks the game's buttons behind the overlay
        obj.AddComponent<ModalOverlay>();
        return obj;
    }

    /// <summary>
    /// Makes the back key close what <paramref name="button"/> closes, as a phone's back key closes an SDK's
    /// screen: the key is taken from the frame when it goes down, so the game does not also act on it.
    /// </summary>
    public static void BackKeyCloses(UIButton button, params KeyCode[] more)
    {
        button.keyBindings = more.Append(KeyCode.Escape).ToArray();
        EventDelegate.Add(button.onPress, () => World.Current?.input.keysDown.Remove(KeyCode.Escape));
    }

    /// <summary>True when a stand-in's cached piece belongs to the running world and can be shown again.</summary>
    public static bool Usable(GameObject? obj) => obj != null && obj.world == World.Current && obj.world != null;
}
