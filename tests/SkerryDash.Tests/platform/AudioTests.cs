/*
 * Checks that an AudioSource tracks for itself whether it is playing, and that it passes its calls
 * on to the host's audio backend. A recorder takes the backend's place and notes the calls in
 * order, while host steps move real time forward.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

[Collection("World")]
public class AudioTests
{
    sealed class Recorder : IAudioBackend
    {
        public readonly List<string> calls = new();
        public void Play(AudioSource s) => calls.Add("play " + s.clip);
        public void Stop(AudioSource s) => calls.Add("stop " + s.clip);
        /// <summary>
        /// Notes the volume as the source holds it, so the 3 set below shows up as 1.
        /// </summary>
        public void Update(AudioSource s) => calls.Add($"update {s.volume} {s.loop}");
    }

    [Fact]
    public void SourcePlaysForTheClipLengthInRealTimeOrUntilStopped()
    {
        using var host = new HeadlessHost();
        AudioSource src = null!;
        host.Build(() => src = new GameObject("sfx").AddComponent<AudioSource>());
        var rec = new Recorder();
        host.Audio = rec;
        src.clip = new AudioClip("crash", 0.5f);
        src.volume = 3; // clamped
        src.Play();
        Time.timeScale = 0; // sound goes on in a frozen game
        // The clip lasts 0.5 seconds: it still plays after 29 frames and is over after 31, which
        // fits 60 frames a second.
        host.Step(29);
        Assert.True(src.isPlaying);
        host.Step(2);
        Assert.False(src.isPlaying);

        src.clip = new AudioClip("field", 2f);
        src.loop = true;
        src.Play();
        // Five seconds outlast the two-second clip, so only looping can keep it playing.
        host.StepSeconds(5);
        Assert.True(src.isPlaying);
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Equal(2, src.playCount);
        // The crash clip ran out by itself and sends no "stop"; the looping one is cut off by
        // deactivating its object and does.
        Assert.Equal(new[] { "update 1 False", "play crash", "update 1 True", "play field", "stop field" }, rec.calls);

        using var next = new HeadlessHost();
        Assert.Same(next.Audio, AudioSource.Backend); // the sound of the current world's host
    }
}
