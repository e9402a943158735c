namespace SkerryDash.Platform;

/// <summary>The sorting layers, drawn in this order; a renderer on an unknown layer draws on the first.</summary>
public static class SortingLayer
{
    public static readonly string[] layers = { "Default", "UI" };

    public static int IndexOf(string? name)
    {
        for (int i = 0; i < layers.Length; i++) if (layers[i] == name) return i;
        return 0;
    }
}
