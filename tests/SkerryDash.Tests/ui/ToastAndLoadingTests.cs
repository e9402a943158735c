/*
 * Checks the short toast messages and the loading overlay in a UiScene. Toasts share a fixed array
 * of three objects: ShowMessage fills the first inactive one and drops the message if there is
 * none, and each object frees itself after its time is up. The loading tests call the static start
 * and stop and look at which overlay objects are active.
 */
using SkerryDash.Platform;
using SkerryDash.Text;
using SkerryDash.UI;

namespace SkerryDash.Tests.UI;

[Collection("World")]
public sealed class ToastAndLoadingTests
{
    [Fact]
    public void Toasts_take_the_first_free_object_drop_what_finds_none_free_and_go_after_two_and_a_half_seconds()
    {
        using var s = new UiScene();
        var t = s.Toasts.toastObjects;
        Assert.Equal(3, t.Length);
        foreach (var m in new[] { "one", "two", "three", "four" }) UIToastMessage.ShowMessage(m);
        Assert.Equal(new[] { "one", "two", "three" }, t.Select(o => o.message.text));
        Assert.All(t, o => Assert.True(o.gameObject.activeSelf));

        // From here the clock matters: "one" to "three" began at 0 s and "five" begins at 1 s. The
        // checks fall at 2.4, 2.6 and 3.8 s, so "five", due at 3.5 s, outlives the others at the
        // second check and is gone at the third.
        s.Host.StepSeconds(1);
        t[1].MessageToastEnd();
        UIToastMessage.ShowMessage("five"); // the freed middle one
        Assert.Equal("five", t[1].message.text);

        s.Host.StepSeconds(1.4f);
        Assert.True(t[0].gameObject.activeSelf);
        s.Host.StepSeconds(0.2f);
        Assert.False(t[0].gameObject.activeSelf); // 2.5 s of game time after it began
        Assert.True(t[1].gameObject.activeSelf);
        s.Host.StepSeconds(1.2f);
        Assert.All(t, o => Assert.False(o.gameObject.activeSelf));
    }

    [Fact]
    public void A_toast_waits_in_game_time_and_fades_out_before_it_goes()
    {
        using var s = new UiScene();
        UIToastMessage.NotEnoughGold();
        var toast = s.Toasts.toastObjects[0];
        Assert.Equal("Not enough gold!", toast.message.text);
        // With the time scale at 0 five seconds of frames count for nothing, so the toast must
        // still be there.
        Time.timeScale = 0;
        s.Host.StepSeconds(5);
        Assert.True(toast.gameObject.activeSelf);
        Time.timeScale = 1;
        // 2.3 s is inside the fade before the end at 2.5 s. The wide range asks for some fading
        // without fixing its curve.
        s.Host.StepSeconds(2.3f);
        var alpha = toast.GetComponent<UIPanel>()!.alpha;
        Assert.InRange(alpha, 0.05f, 0.95f);
        s.Host.StepSeconds(0.3f);
        Assert.False(toast.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loading_shows_the_full_overlay_whatever_it_is_asked(bool full)
    {
        using var s = new UiScene();
        // Switched on beforehand, so that the test sees loadingStart switch it off and not just
        // leave it alone.
        s.Loading.loadingImgSmall!.SetActive(true);
        Loading.loadingStart(full);
        Assert.True(s.Loading.loadingBack!.activeSelf);
        Assert.False(s.Loading.loadingImgSmall.activeSelf);
        Loading.loadingStop();
        Assert.False(s.Loading.loadingBack.activeSelf || s.Loading.loadingImgSmall.activeSelf);
    }
}
