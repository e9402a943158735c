/*
 * Checks the car's rules: distance, turns, mode flips, crashes, continuing and pausing. Each test
 * starts a run in a TestGame, usually moves the car off the road so that no wall can end it, then
 * presses buttons or keys and steps the host. A press is handled in the following frame, so a Step
 * must come between a press and its assertion. Time is counted in frames, 60 to the second.
 */
using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.Services;

namespace SkerryDash.Tests.Drive;

[Collection("World")]
public class CarTests
{
    /// <summary>Puts the car far from the road, where nothing can end the run.</summary>
    static void Offroad(TestGame g)
    {
        g.CarT.position = new Vector3(500, 500, 0);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(8f)]
    public void Distance_grows_20_metres_a_second_at_60_fps_whatever_the_speed(float speed)
    {
        // Sixty frames are one second, so both speeds must give the same 20 metres; speed moves
        // the car but does not enter the distance.
        using var g = new TestGame();
        g.Start();
        Offroad(g);
        g.Car.speed = speed;
        var before = g.Car.tempDistance;
        g.Host.Step(60);
        Assert.Equal(before + 20, g.Car.tempDistance);
        Assert.Equal(g.Car.tempDistance + "m", g.Car.DistanceLabel.text);
        Assert.Equal(g.Car.tempDistance, PlayData.currentDistance);
        // Paused: no metres.
        PauseControl.current!.nowPause = true;
        // Half a second unpaused would have added 10 metres.
        g.Host.Step(30);
        Assert.Equal(before + 20, g.Car.tempDistance);
    }

    [Theory]
    [InlineData(270f, false, true)]  // facing right, forward, right button
    [InlineData(90f, false, false)]  // facing left, forward, left button
    [InlineData(90f, true, true)]    // facing left, reverse, right button
    [InlineData(270f, true, false)]  // facing right, reverse, left button
    public void A_turn_to_face_backwards_ends_the_run(float heading, bool reverse, bool right)
    {
        using var g = new TestGame();
        g.Start();
        Offroad(g);
        g.Car.reverse = reverse;
        // Forward, a right turn takes 90 from the heading and a left turn adds 90; reverse swaps
        // them. So 270 - 90 and 90 + 90 both end at 180, which is backwards.
        g.CarT.rotationZ = heading;
        if (right) g.Car.RightBtnPress(); else g.Car.LeftBtnPress();
        g.Host.Step();
        Assert.Equal(180f, g.CarT.rotationZ);
        Assert.Equal(GameStatus.Result, g.Car.gStat);
        Assert.Contains("GameOver", g.Host.ConsoleLines);
    }

    [Fact]
    public void Each_turn_flips_the_mode_after_a_tenth_and_speeds_up_to_8_on_the_41st()
    {
        using var g = new TestGame();
        g.Start();
        Assert.Equal(4f, g.Car.speed);
        for (int turn = 1; turn <= 41; turn++)
        {
            // Repeated each turn because the car keeps driving during the seven frames and must
            // not drift back to a wall.
            Offroad(g);
            bool wasReverse = g.Car.reverse;
            g.Car.RightBtnPress();
            g.Host.Step(5); // 0.083 s: not yet flipped
            Assert.Equal(wasReverse, g.Car.reverse);
            g.Host.Step(2); // 0.117 s
            Assert.NotEqual(wasReverse, g.Car.reverse);
            // Speed starts at 4 and must stay below 8 through turn 40, so the top is reached on
            // turn 41 and not earlier.
            if (turn <= 40) Assert.True(g.Car.speed < 8f, $"turn {turn}: {g.Car.speed}");
        }
        Assert.Equal(8f, g.Car.speed);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        // Right twice with a flip in between turned the car one way and back.
        Assert.Contains(g.CarT.rotationZ, new[] { 0f, 270f });
    }

    [Fact]
    public void The_other_button_is_ignored_while_a_turn_is_pending()
    {
        using var g = new TestGame();
        g.Start();
        Offroad(g);
        g.Car.RightBtnPress();
        g.Car.LeftBtnPress();
        g.Host.Step();
        // 270 is the right turn alone; had the left press counted as well, the heading would
        // differ.
        Assert.Equal(270f, g.CarT.rotationZ);
    }

    [Fact]
    public void The_flip_comes_even_after_the_run_ended()
    {
        using var g = new TestGame();
        g.Start();
        Offroad(g);
        g.CarT.rotationZ = 270;
        // Forgets the sounds of the start, so the positions compared below belong to this crash
        // and flip.
        AudioSourcePool.Played.Clear();
        g.Car.RightBtnPress();
        g.Host.Step();
        Assert.Equal(GameStatus.Result, g.Car.gStat);
        Assert.False(g.Car.reverse);
        // With the frame above this makes eight, about 0.133 s, past the tenth of a second after
        // which the mode flips.
        g.Host.Step(7);
        Assert.True(g.Car.reverse);
        Assert.Equal(4f, g.Car.speed); // speed grows only in a normal run
        var crash = AudioSourcePool.Played.IndexOf(SfxEffect.crash);
        // IndexOf gives -1 for a missing sound, so these two conditions prove that both played and
        // that the skid came after the crash.
        Assert.True(crash >= 0 && AudioSourcePool.Played.IndexOf(SfxEffect.skid) > crash);
        Assert.Equal(g.Refs.Reverse.ReverseColor, g.Refs.MainCamera.backgroundColor);
    }

    [Fact]
    public void A_wall_ends_the_run()
    {
        using var g = new TestGame();
        g.Start();
        // Drive straight on past the first corner, which has a wall on its upper edge.
        Assert.True(g.Host.StepUntil(() => g.Car.gStat == GameStatus.Result, 600));
        Assert.InRange(g.CarT.position.y, 1.5f, 3f);
    }

    [Fact]
    public void Start_button_variant_advances_on_every_start_screen_and_wraps()
    {
        // A fresh data root makes the variants start at 0. The inner using block closes the game
        // before the folder is deleted.
        var root = Path.Combine(Path.GetTempPath(), "skerry-variant-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shown = new List<int>();
            using (var g = new TestGame(new() { DataRoot = root }))
            {
                // Four start screens show the three variants once and then the first again: 0, 1,
                // 2, 0.
                for (int i = 0; i < 4; i++)
                {
                    shown.Add(Array.FindIndex(g.Refs.StartButtons, b => b.activeSelf));
                    Assert.Single(g.Refs.StartButtons, b => b.activeSelf);
                    g.Start();
                    Assert.All(g.Refs.StartButtons, b => Assert.False(b.activeSelf));
                    g.Car.GameOver();
                    ResultControl.current!.RestartBtnClicked();
                    g.Host.Step();
                }
            }
            Assert.Equal(new[] { 0, 1, 2, 0 }, shown);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Continue_puts_the_car_back_and_counts_down_in_real_time_keeping_the_distance()
    {
        using var g = new TestGame();
        g.Start();
        g.Host.Step(90);
        var metres = g.Car.tempDistance;
        g.Car.GameOver();
        g.Car.Continue();
        Assert.Equal(GameStatus.Ready, g.Car.gStat);
        Assert.Equal(g.Car.basePos, g.CarT.position);
        Assert.Equal("3", g.Car.TimerLabel.text);
        Time.timeScale = 0; // real-time waits go on while frozen
        g.Host.StepSeconds(1.05f);
        Assert.Equal("2", g.Car.TimerLabel.text);
        // 130 frames are about 2.17 s, enough for the two seconds left of the countdown.
        Assert.True(g.Host.StepUntil(() => g.Car.gStat == GameStatus.Start, 130));
        Assert.Equal(metres, g.Car.tempDistance);
        Time.timeScale = 1;
        Assert.False(g.Car.TimerLabel.gameObject.activeSelf);
        g.Host.Step(3);
        // At 20 metres a second one metre takes three frames, so counting resumes from the kept
        // distance.
        Assert.Equal(metres + 1, g.Car.tempDistance);
    }

    [Fact]
    public void Taps_wait_while_the_game_is_paused()
    {
        using var g = new TestGame();
        g.Start();
        Offroad(g);
        // While paused, both ways of turning are tried, the key and the button call; neither may
        // leave a click pending or turn the car.
        PauseControl.current!.PauseBtnClicked();
        g.Host.PressKey(KeyCode.RightArrow);
        g.Car.LeftBtnPress();
        g.Host.Step(3);
        Assert.Equal(0f, g.CarT.rotationZ);
        Assert.False(g.Car.rightBtnClicked || g.Car.leftBtnClicked);
        Assert.Equal(GameStatus.Start, g.Car.gStat);
    }

    [Fact]
    public void Quick_turn_keys_in_a_run_allocate_nothing()
    {
        using var g = new TestGame();
        AudioSourcePool.EffectPlayed -= g.Effects.Add; // the harness's own list
        g.Host.KeepLog = false;
        g.Host.Audio = null;
        g.Host.PressKey(KeyCode.RightArrow); // a key on the start screen: the key path has run once
        g.Start();
        Offroad(g);
        // One second of driving before measuring, so first-use allocations of the run itself are
        // not counted.
        g.Host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The run's first turns, three of them pending at once.
        g.Host.PressKey(KeyCode.RightArrow);
        g.Host.PressKey(KeyCode.LeftArrow);
        g.Host.PressKey(KeyCode.RightArrow);
        // Half a second, enough for the turns and their delayed flips to fall inside the measured
        // span.
        g.Host.Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(GameStatus.Start, g.Car.gStat);
        // Shows that the keys did turn the car; otherwise zero bytes could simply mean that
        // nothing happened.
        Assert.NotEqual(0f, g.CarT.rotationZ);
        Assert.Equal(0, allocated);
    }
}
