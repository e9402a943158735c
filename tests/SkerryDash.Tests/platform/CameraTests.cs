/*
 * Checks the mapping between screen pixels, world units and interface units against values worked
 * out by hand. The tests make a headless host, build their objects inside host.Build and then
 * query the camera or UIRoot directly, without stepping a frame. Expected numbers rest on the
 * host's starting screen of 720 x 1280, until a test sets another size or a render target.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

[Collection("World")]
public class CameraTests
{
    [Theory]
    // viewport rect, screen point, world point (camera at (3, 4, -10), orthographic size 5, screen 720 x 1280)
    [InlineData(0f, 0f, 1f, 1f, 360f, 640f, 3f, 4f)]
    [InlineData(0f, 0f, 1f, 1f, 360f, 1280f, 3f, 9f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0.1875f, -1f)]    // 360 px at 10/1280 units each
    [InlineData(0f, 0.5f, 1f, 0.5f, 360f, 960f, 3f, 4f)]   // upper half: its centre is the camera's
    [InlineData(0f, 0.5f, 1f, 0.5f, 360f, 1280f, 3f, 9f)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 540f, 640f, 3f, 4f)]
    public void ScreenToWorldAndBack(float rx, float ry, float rw, float rh, float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.Build(() =>
        {
            var go = new GameObject("cam") { tag = "MainCamera" };
            go.transform.position = new Vector3(3, 4, -10);
            cam = go.AddComponent<Camera>();
            cam.rect = new Rect(rx, ry, rw, rh);
        });
        // The z of 10 is the distance from the camera, which stands at z -10, so the point lands
        // on z 0. In the upper-half viewport 640 px cover 10 units: y 1280 is 320 px above the
        // centre at 960, giving 4 + 5 = 9.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.x, 4);
        Assert.Equal(wy, world.y, 4);
        Assert.Equal(0f, world.z, 4);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.x, 2);
        Assert.Equal(sy, back.y, 2);
        Assert.Equal(10f, back.z, 4);
        Assert.Same(cam, Camera.main);
    }

    [Fact]
    public void AspectPixelSizeAndRenderTarget()
    {
        using var host = new HeadlessHost();
        Camera cam = null!, other = null!;
        host.Build(() =>
        {
            // The untagged camera is built first, so Camera.main has to go by the tag and not by
            // build order.
            other = new GameObject("ui").AddComponent<Camera>();
            var go = new GameObject("main") { tag = "MainCamera" };
            cam = go.AddComponent<Camera>();
        });
        Assert.Same(cam, Camera.main);
        Assert.Equal(2, Camera.allCameras.Count);
        Assert.Equal(720f / 1280f, cam.aspect, 5);
        cam.rect = new Rect(0, 0.1f, 1, 0.8f);
        Assert.Equal(720, cam.pixelWidth);
        Assert.Equal(1024, cam.pixelHeight);
        Assert.Equal(720f / 1024f, cam.aspect, 5);
        Assert.Equal(new Rect(0, 128, 720, 1024), cam.pixelRect);
        // The texture replaces the screen as the base while the viewport rect still applies: 100 *
        // 0.8 = 80.
        cam.targetTexture = new RenderTexture(200, 100);
        Assert.Equal(200, cam.pixelWidth);
        Assert.Equal(80, cam.pixelHeight);
        cam.gameObject.SetActive(false);
        Assert.Same(other, Camera.main);
    }

    [Fact]
    public void UiRootScalesTheVirtualScreenToTheWindowHeight()
    {
        using var host = new HeadlessHost();
        UIRoot root = null!;
        host.Build(() => root = new GameObject("UI Root").AddComponent<UIRoot>());
        // 1920 / 1280 gives 1.5 px a unit, measured from the screen centre: (0 - 540) / 1.5 =
        // -360.
        host.SetScreen(1080, 1920);
        Assert.Equal(1.5f, root.pixelScale);
        Assert.Equal(new Vector2(0, 0), root.ScreenToUI(new Vector2(540, 960)));
        Assert.Equal(new Vector2(-360, 640), root.ScreenToUI(new Vector2(0, 1920)));
        Assert.Equal(new Vector2(1080, 1920), root.UIToScreen(new Vector2(360, 640)));
    }
}
