using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.UI;

namespace SkerryDash.Scenes;

/// <summary>Tells a banned player so once, at start, with the dialog; the game goes on as usual.</summary>
public sealed class BanNotice : Behaviour
{
    public override void Start()
    {
        if (GameData.isBan) PopUp.AbnomalPlayer();
    }
}
