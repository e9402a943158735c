using SkerryDash.Platform;

namespace SkerryDash.Desktop.Tests;

/// <summary>The window-independent parts of the host: focus to pause, scripted input to frame input.</summary>
public class HostLogicTests
{
    [Fact]
    public void FocusLossPausesOnlyAfterFocusWasHad()
    {
        var f = new FocusTracker();
        // A window that never had focus (no window manager) is not paused.
        Assert.Null(f.Update(false));
        Assert.Null(f.Update(true));
        Assert.True(f.Update(false));
        Assert.Null(f.Update(false));
        Assert.False(f.Update(true));
        Assert.Null(f.Update(true));
    }

    [Fact]
    public void AKeyDownAndUpBetweenTwoPollsGoesDownThisFrameAndUpTheNext()
    {
        var edges = new PressEdges();
        var input = new FrameInput();
        // Seen only in raylib's queue: not down any more, never seen released.
        edges.Begin(input);
        edges.Feed(input, KeyCode.Space, pressed: true, down: false, released: false);
        Assert.Equal((true, false), (input.keysDown.Contains(KeyCode.Space), input.keysUp.Contains(KeyCode.Space)));
        input.Clear();
        edges.Begin(input);
        edges.Feed(input, KeyCode.Space, pressed: false, down: false, released: false);
        Assert.Equal((false, true), (input.keysDown.Contains(KeyCode.Space), input.keysUp.Contains(KeyCode.Space)));
        input.Clear();
        edges.Begin(input);
        Assert.Empty(input.keysUp);

        // A held key goes down once and up when released, as raylib reports it.
        edges.Feed(input, KeyCode.P, pressed: true, down: true, released: false);
        input.Clear();
        edges.Begin(input);
        edges.Feed(input, KeyCode.P, pressed: false, down: true, released: false);
        Assert.Empty(input.keysDown);
        Assert.Empty(input.keysUp);
        edges.Feed(input, KeyCode.P, pressed: false, down: false, released: true);
        Assert.Contains(KeyCode.P, input.keysUp);
    }

    [Fact]
    public void SlowPicturesRunMoreFramesOfTheSameLengthAndAStallIsDropped()
    {
        var steps = new FixedSteps(1f / 60);
        // On time: one frame a picture, also with the usual jitter.
        Assert.Equal(new[] { 1, 1, 1, 1 }, new[] { 1f / 60, 1f / 60, 0.017f, 0.016f }.Select(steps.Take));
        // Pictures of 1/30 s: two frames each, so a second of pictures is still 60 frames.
        Assert.Equal(60, Enumerable.Range(0, 30).Sum(_ => steps.Take(1f / 30)));
        // A stall of half a second runs the most (four) and forgets the rest; the next picture is one again.
        Assert.Equal(4, steps.Take(0.5f));
        Assert.Equal(1, steps.Take(1f / 60));
        Assert.Equal(1, steps.Take(float.NaN));
    }

    [Fact]
    public void ScriptPlayerPressesForOneFrameAndFlipsY()
    {
        var script = Script.Parse(new[] { "0 click 10 20", "0 key Space", "0.5 down 1 2", "0.6 move 5 2", "0.7 up 5 2" });
        var player = new ScriptPlayer(script);
        var input = new FrameInput();
        player.Feed(0.0, input, 100);
        // The click begins this frame; the key waits for the next frame.
        Assert.Equal(new[] { (TouchPhase.Began, 10f, 80f) }, input.touches.Select(t => (t.phase, t.position.x, t.position.y)));
        Assert.Empty(input.keysDown);
        input.Clear();
        player.Feed(0.02, input, 100);
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.touches).phase);
        Assert.Contains(KeyCode.Space, input.keysDown);
        input.Clear();
        player.Feed(0.04, input, 100);
        Assert.Contains(KeyCode.Space, input.keysUp);
        Assert.Empty(input.touches);
        input.Clear();
        player.Feed(0.55, input, 100);
        Assert.Equal(TouchPhase.Began, Assert.Single(input.touches).phase);
        input.Clear();
        player.Feed(0.65, input, 100);
        var moved = Assert.Single(input.touches);
        Assert.Equal((TouchPhase.Moved, 4f), (moved.phase, moved.deltaPosition.x));
        input.Clear();
        player.Feed(0.75, input, 100);
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.touches).phase);
        Assert.True(player.Done);
    }
}
