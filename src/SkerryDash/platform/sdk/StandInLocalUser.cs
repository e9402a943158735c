/*
 * Reads LocalGameService on every access and keeps no copy, so a sign-in change shows at once;
 * name and id are empty while signed out.
 */
namespace SkerryDash.Platform;

/// <summary>The local player as the stand-in service knows them.</summary>
public sealed class StandInLocalUser : ILocalUser
{
    internal static readonly StandInLocalUser Instance = new();
    public bool authenticated => LocalGameService.signedIn;
    public string userName => LocalGameService.signedIn ? LocalGameService.UserName : "";
    public string id => LocalGameService.signedIn ? LocalGameService.UserId : "";
    public void Authenticate(Action<bool> callback) => LocalGameService.Authenticate(callback);
}
