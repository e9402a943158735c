namespace SkerryDash.Platform;

/// <summary>A sound: a name and a length in seconds. Hosts make the samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length) { this.name = name; this.length = length; }
    public string name { get; }
    public float length { get; }
    public object? hostData;
    public override string ToString() => name;
}
