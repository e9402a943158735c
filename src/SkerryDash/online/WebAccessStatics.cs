using SkerryDash.Platform;

namespace SkerryDash.Online;

/// <summary>The server settings as a scene component of their own; nothing reads it.</summary>
public sealed class WebAccessStatics : Behaviour
{
    public string Adress = "";
    public string Adress_test = "";
    public float TimeOut;
}
