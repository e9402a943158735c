/*
 * Runs two pairs of OrbTimer components, one of each pair on game time and the other on real time,
 * so that freezing the game sets the clocks apart on screen; a fifth timer makes a single delayed
 * call. Build creates the timers and captions first, then subscribes the handlers that write each
 * tick into its caption. The buttons only start and stop the timers, so repeated presses add no
 * further handlers.
 */
using System.Globalization;
using SkerryDash.Platform;
using SkerryDash.Services;

using static SkerryDash.Scenes.UiFramework;

namespace SkerryDash.Scenes;

/// <summary>
/// The timers: a countdown and a count-up in game time beside the same in real time, and the one-shot
/// call; freezing the game shows which clock each one follows. The clock layouts read the same seconds.
/// </summary>
public sealed class TimersPage : IGalleryPage
{
    public string Title => "Timers";
    public int Order => 80;

    public void Build(GalleryPage page)
    {
        var gameDown = Timer(page, "GameCountdown");
        var realDown = Timer(page, "RealCountdown");
        var gameUp = Timer(page, "GameCountUp");
        var realUp = Timer(page, "RealCountUp");
        var shot = Timer(page, "OneShot");
        var gd = page.Caption("", new Vector3(-150, 200, 0), 34, 280);
        var rd = page.Caption("", new Vector3(150, 200, 0), 34, 280);
        var gu = page.Caption("", new Vector3(-150, 110, 0), 34, 280);
        var ru = page.Caption("", new Vector3(150, 110, 0), 34, 280);
        var layouts = page.Caption("", new Vector3(0, 0, 0), 26, 620);
        var shotText = page.Caption("", new Vector3(0, -80, 0), 28, 620);
        page.Caption("game time            real time", new Vector3(0, 270, 0), 26, 600);
        // The handlers and the status line capture these locals, so the counts start again from
        // zero with each Build.
        int ends = 0, shots = 0;
        gameDown.countdownEvent += s => gd.text = "down " + OrbTimer.timerFormat(s, TimerSort.countDownM);
        realDown.countdownEvent += s => rd.text = "down " + OrbTimer.timerFormat(s, TimerSort.countDownM);
        // Both countdowns feed one counter: a pair that runs out adds 2.
        gameDown.countdownEnd += _ => ends++;
        realDown.countdownEnd += _ => ends++;
        gameUp.countUpEvent += s => gu.text = "up " + OrbTimer.timerFormat(s, TimerSort.countDownM);
        realUp.countUpEvent += s =>
        {
            ru.text = "up " + OrbTimer.timerFormat(s, TimerSort.countDownM);
            var big = 90061 + s; // a day, an hour, a minute and a second on
            // The large offset keeps the day, hour, minute and second parts above zero from the
            // first tick; at s = 5 all four layouts format 90066. Only the real-time count-up
            // redraws this text.
            layouts.text = $"D {OrbTimer.timerFormat((int)big, TimerSort.countDownD)}   H {OrbTimer.timerFormat(big, TimerSort.countDownH)}\nM {OrbTimer.timerFormat(big, TimerSort.countDownM)}   S {OrbTimer.timerFormat(big, TimerSort.countDownS)}";
        };

        // The last argument picks the clock: false follows game time, true real time.
        page.Button("Count down 10", () => { gameDown.countdown(10, false); realDown.countdown(10, true); });
        page.Button("Stop countdowns", () => { gameDown.countdownStop(); realDown.countdownStop(); });
        page.Button("Count up", () => { gameUp.countUp(0, false); realUp.countUp(0, true); });
        page.Button("Stop count-ups", () => { gameUp.stopCountUp(); realUp.stopCountUp(); });
        page.Button("One-shot 2 s", () =>
        {
            shotText.text = "one-shot: waiting 2 s of real time";
            shot.invoke_Timer(2, () => { shots++; shotText.text = "one-shot: called"; });
        });
        // A scale above 0 becomes 0, and 0 becomes 1, so unfreezing gives normal speed whatever
        // the scale was before.
        page.Button("Freeze game", () => Time.timeScale = Time.timeScale > 0 ? 0 : 1);
        // The time scale is global, so a freeze left on would follow the player out of this page.
        page.OnHide = () => Time.timeScale = 1;
        page.Status = () => $"time scale {Time.timeScale.ToString(CultureInfo.InvariantCulture)} · countdown ends {ends} · one-shots {shots}";
    }

    static OrbTimer Timer(GalleryPage page, string name) => new GameObject(name, page.Root).AddComponent<OrbTimer>();
}
