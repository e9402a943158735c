/*
 * Checks what leaves the game when the player shares, takes a screenshot, or opens a social or
 * store page. A test builds a TestGame for one platform, taps a button or calls the share service,
 * and steps the host so that delayed actions happen. The results are read from the recording
 * clipboard, NativeShare, the list of opened addresses and the saved picture. Several checks stop
 * just before and just after a delay, so the order and length of the steps matter.
 */
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.Online;

[Collection("World")]
public sealed class ShareTests
{
    [Theory]
    [InlineData(RuntimePlatform.Android, "#skerryDash https://play.google.com/store/apps/details?id=com.orbgames.skerrydash")]
    [InlineData(RuntimePlatform.IPhonePlayer, "#skerryDash https://apps.apple.com/app/id1449375021")]
    [InlineData(RuntimePlatform.Desktop, null)]
    public void Share_sends_the_tag_and_the_platform_store_page(RuntimePlatform platform, string? expected)
    {
        using var g = new TestGame(new() { Platform = platform });
        var clip = new RecordingClipboard();
        // Has to be in place before the tap, because the share writes its text to the host's
        // clipboard at that moment.
        g.Host.Clipboard = clip;
        g.RunAndCrash();
        g.Host.Tap(g.S.ShareButton);
        Assert.Equal(expected, clip.Text);
        // With null expected, as on the desktop, the tap must leave both the clipboard and the
        // share list untouched while the result screen stays open.
        Assert.Equal(expected == null ? 0 : 1, NativeShare.Shared.Count);
        Assert.True(g.S.ResultScreen.activeSelf);
        if (expected == null) return;
        Assert.StartsWith("Copied to the clipboard:", NativeShare.Confirmation);
        g.Host.StepSeconds(3.2f);
        Assert.Null(NativeShare.Confirmation); // the confirmation goes away by itself
    }

    [Fact]
    public void Headless_share_without_a_clipboard_is_recorded_and_confirmed()
    {
        using var g = new TestGame();
        g.Svc.Share.Share();
        // Assert.Single returns the one element it finds, so this checks both that there was one
        // share and what it said.
        Assert.Equal("#skerryDash " + Settings.GetString("store.android.web"), Assert.Single(NativeShare.Shared));
        Assert.StartsWith("Shared:", NativeShare.Confirmation);
    }

    [Fact]
    public void A_capture_saves_a_square_png_as_wide_as_the_screen_without_the_controls()
    {
        using var g = new TestGame(new() { Width = 1080, Height = 1920, Dpi = 480 });
        g.RunAndCrash();
        var share = g.Svc.Share;
        // A control already hidden before the shot is needed to tell putting back what was visible
        // from simply showing everything.
        Assert.False(g.S.PausePopup.activeSelf);
        // Both start as null, so the asserts below also fail when the callback never runs.
        bool? controlsHiddenAtCallback = null, capturingAtCallback = null;
        share.CaptureScreen(() =>
        {
            controlsHiddenAtCallback = !g.S.ResultScreen.activeSelf;
            capturingAtCallback = share.nowCapturing;
        });
        Assert.True(share.nowCapturing);
        Assert.False(g.S.ResultScreen.activeSelf);
        Assert.True(g.Svc.LogoObject.activeSelf);
        Assert.True(g.Svc.ShotCamera.gameObject.activeSelf);
        // The orthographic size is half the visible height, so the shot camera sees half the
        // height of the main view around the same centre.
        Assert.Equal(g.Refs.MainCamera.orthographicSize / 2, g.Svc.ShotCamera.orthographicSize);
        Assert.Equal(g.Refs.MainCamera.transform.position, g.Svc.ShotCamera.transform.position);
        g.Host.Step();

        // The callback comes between two steps: capturing is already marked as over, but the
        // controls are not back yet.
        Assert.True(controlsHiddenAtCallback);
        Assert.False(capturingAtCallback);
        var png = File.ReadAllBytes(FileSystem.ScreenShopPath());
        // The side is the screen width, 1080, and not the height of 1920.
        Assert.Equal((1080, 1080), Png.Size(png));
        Assert.True(g.S.ResultScreen.activeSelf);   // back after the shot
        Assert.False(g.S.PausePopup.activeSelf); // what was hidden before stays hidden
        Assert.False(g.Svc.LogoObject.activeSelf);
        Assert.False(g.Svc.ShotCamera.gameObject.activeSelf);
    }

    [Fact]
    public void A_social_page_opens_in_the_browser_one_second_after_an_app_link_that_nothing_answered()
    {
        using var g = new TestGame();
        g.PauseAndResume(); // a pause long before the press does not count
        g.Host.Tap(g.Svc.FacebookButton);
        Assert.Equal(new[] { "fb://page/271845093362147" }, g.Host.OpenedUrls);
        // 0.9 seconds is still too early for the browser page; 0.2 more makes 1.1 and passes the
        // one-second wait.
        g.Host.StepSeconds(0.9f);
        Assert.Single(g.Host.OpenedUrls);
        g.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { "fb://page/271845093362147", "https://www.facebook.com/orbgames.skerrydash" }, g.Host.OpenedUrls);
    }

    [Fact]
    public void With_the_app_installed_the_player_leaves_the_game_and_no_browser_page_follows()
    {
        using var g = new TestGame(new() { Settings = { ["social.installedApps"] = new JsonArray("twitter", "instagram") } });
        g.Host.Tap(g.Svc.TwitterButton);
        // Longer than the one-second wait, so a browser page would have opened by now if the app
        // link had gone unanswered.
        g.Host.StepSeconds(1.5f);
        g.Host.Tap(g.Svc.InstagramButton);
        g.Host.StepSeconds(1.5f);
        Assert.Equal(new[] { "twitter://user?screen_name=orbgames_dash", "instagram://user?username=orbgames.skerrydash" }, g.Host.OpenedUrls);
        Assert.False(g.Svc.Share.mIsAppLeft); // consumed
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "market://details?id=com.orbgames.skerrydash")]
    [InlineData(RuntimePlatform.IPhonePlayer, "itms-apps://itunes.apple.com/app/id1449375021")]
    public void Review_button_and_the_review_request_open_the_same_store_page(RuntimePlatform platform, string page)
    {
        using var g = new TestGame(new() { Platform = platform });
        g.Host.Tap(g.Svc.ReviewButton);
        // The second way to the store: the request popup opens the page when its OK button is
        // tapped, hence two equal entries below.
        g.Svc.PopUpMini.ShowReview();
        g.Host.Step();
        g.Host.Tap(g.Svc.MiniOkButton);
        Assert.Equal(new[] { page, page }, g.Host.OpenedUrls);
        g.Host.StepSeconds(0.4f);
        Assert.False(g.Svc.PopUpObject.activeSelf);
    }
}
