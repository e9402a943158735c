namespace SkerryDash.Platform;

/// <summary>A render target of a given size; a camera that has one draws into it (captures).</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height) { this.width = width; this.height = height; }
    public int width { get; }
    public int height { get; }
}

/// <summary>An orthographic camera looking down the view axis.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5;
    /// <summary>Viewport rectangle in 0..1 of the screen (or of the render target), origin lower left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public Color backgroundColor = Color.black;
    public float depth;
    public RenderTexture? targetTexture;
    /// <summary>False for cameras that only draw the UI (the world renderer skips them).</summary>
    public bool drawsWorld = true;

    public override void OnEnable() => gameObject.world?.cameras.Add(this);
    public override void OnDisable() => gameObject.world?.cameras.Remove(this);

    public static Camera? main
    {
        get
        {
            var w = World.Current;
            if (w == null) return null;
            foreach (var c in w.cameras) if (c.CompareTag("MainCamera")) return c;
            return w.cameras.Count > 0 ? w.cameras[0] : null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => World.Current?.cameras ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    float TargetWidth => targetTexture?.width ?? Screen.width;
    float TargetHeight => targetTexture?.height ?? Screen.height;

    public Rect pixelRect => new(rect.x * TargetWidth, rect.y * TargetHeight, rect.width * TargetWidth, rect.height * TargetHeight);
    public int pixelWidth => (int)MathF.Round(rect.width * TargetWidth);
    public int pixelHeight => (int)MathF.Round(rect.height * TargetHeight);
    public float aspect => pixelHeight == 0 ? 1 : (float)pixelWidth / pixelHeight;

    /// <summary>World units per pixel of this camera.</summary>
    float UnitsPerPixel => pixelHeight == 0 ? 0 : 2 * orthographicSize / pixelHeight;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pr = pixelRect;
        var u = UnitsPerPixel;
        var p = transform.position;
        return new Vector3(p.x + (screen.x - (pr.x + pr.width / 2)) * u, p.y + (screen.y - (pr.y + pr.height / 2)) * u, screen.z + p.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var pr = pixelRect;
        var u = UnitsPerPixel;
        var p = transform.position;
        if (u == 0) return Vector3.zero;
        return new Vector3(pr.x + pr.width / 2 + (world.x - p.x) / u, pr.y + pr.height / 2 + (world.y - p.y) / u, world.z - p.z);
    }
}
