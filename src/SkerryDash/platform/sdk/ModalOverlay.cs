namespace SkerryDash.Platform;

/// <summary>
/// While a stand-in's full-screen piece is up, the keys bound to the game's buttons behind it do nothing,
/// as nothing behind an SDK's screen can be pressed on a phone.
/// </summary>
public sealed class ModalOverlay : Behaviour
{
    // Room made with the object: the result screen's overlay first blocks keys at a game over.
    readonly List<UIButton> _blocked = new(16);
    /// <summary>The screen whose own buttons keep their keys; none means the overlay's object.</summary>
    public Transform? screen;

    public override void OnEnable()
    {
        var world = gameObject.world;
        if (world == null) return;
        var own = screen ?? transform;
        // By index, with no copy: nothing in the loop adds or removes buttons.
        var buttons = world.touch.buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.isEnabled || b.keyBindings.Length == 0 || b.transform.IsChildOf(own)) continue;
            b.isEnabled = false;
            _blocked.Add(b);
        }
    }

    public override void OnDisable()
    {
        foreach (var b in _blocked) b.isEnabled = true;
        _blocked.Clear();
    }
}
