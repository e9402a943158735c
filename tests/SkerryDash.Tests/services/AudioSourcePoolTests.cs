/*
 * Checks the audio pool's two halves: effects, which rotate through a fixed set of sources, and
 * music, which has one source and fades when it changes. Most of the state is static (the play
 * calls, the music lock, the switches in GameData), so each test starts a fresh game or host and
 * reads the result from the pool's fields and the play counts of its sources. Time is stepped by
 * hand, which lets the tests look at repeats, delays and fades part of the way through.
 */
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.State;

namespace SkerryDash.Tests.Services;

[Collection("World")]
public sealed class AudioSourcePoolTests
{
    [Fact]
    public void Effects_rotate_through_fifteen_sources_and_the_switch_silences_them()
    {
        using var g = new TestGame();
        var pool = g.S.Audio;
        Assert.Equal(15, pool.PooledItems.Count);
        Assert.All(pool.PooledItems, s => Assert.Same(pool.transform, s.transform.parent));
        Assert.Equal(15, pool.PooledItems.Distinct().Count());

        // Strict rotation from the source after the last one used, wrapping at the pool's end.
        int first = pool.audioSourceIndex;
        // Sixteen plays for fifteen sources, so the rotation has to wrap. From index 0, play 15
        // lands on 0 again and play 16 on 1.
        for (int i = 1; i <= 16; i++)
        {
            AudioSourcePool.AudioPlay(i % 2 == 0 ? SfxEffect.skid : SfxEffect.timer);
            Assert.Equal((first + i) % 15, pool.audioSourceIndex);
            var src = pool.PooledItems[pool.audioSourceIndex];
            // Skid on even rounds uses clip 3 and timer on odd rounds clip 1, so a source that
            // kept its earlier clip would be noticed.
            Assert.Same(pool.SfxEffectClips[i % 2 == 0 ? 3 : 1], src.clip);
            Assert.True(src.isPlaying);
        }
        Assert.Equal(16, g.Effects.Count);

        GameData.sfxOff = true;
        int at = pool.audioSourceIndex;
        // ToArray takes the counts now; a lazy query would read the sources again later and
        // compare the counts with themselves.
        var counts = pool.PooledItems.Select(s => s.playCount).ToArray();
        AudioSourcePool.AudioPlay(SfxEffect.crash);
        AudioSourcePool.AudioPlay(SfxEffect.crash, 3, 0.5f);
        // Three plays half a second apart are over within one second, so two seconds also catch a
        // repeat that slips past the switch later.
        g.Host.StepSeconds(2);
        Assert.Equal(at, pool.audioSourceIndex);
        Assert.Equal(counts, pool.PooledItems.Select(s => s.playCount).ToArray());
        Assert.Equal(16, g.Effects.Count);
        // The two switches are separate: silencing the effects leaves the music on.
        Assert.False(GameData.musicOff);
    }

    [Fact]
    public void A_repeat_plays_on_game_time_and_stalls_while_frozen()
    {
        using var g = new TestGame();
        var times = new List<float>();
        // Notes the game time at which each timer effect plays, which is what the repeat spacing
        // is measured in.
        AudioSourcePool.EffectPlayed += e => { if (e == SfxEffect.timer) times.Add(Time.time); };
        var t0 = Time.time;
        AudioSourcePool.AudioPlay(SfxEffect.timer, 3, 0.5f);
        g.Host.StepSeconds(0.25f);
        Time.timeScale = 0;
        // Four times the repeat interval passes with game time frozen, so a repeat on real time
        // would have played by now.
        g.Host.StepSeconds(2);
        Assert.Single(times);
        Time.timeScale = 1;
        g.Host.StepSeconds(2);
        Assert.Equal(3, times.Count);
        // The plays fall at 0, 0.5 and 1.0 seconds of game time, with the frozen stretch left out.
        // The last argument is decimal places: the first play comes with the call itself, while
        // the repeats wait for a frame and get a looser match.
        Assert.Equal(0, times[0] - t0, 3);
        Assert.Equal(0.5f, times[1] - t0, 1);
        Assert.Equal(1.0f, times[2] - t0, 1);
    }

    [Fact]
    public void A_count_of_zero_plays_once_and_the_component_plays_on_show_after_its_delay()
    {
        using var g = new TestGame();
        AudioSourcePool.AudioPlay(SfxEffect.start, 0, 1);
        Assert.Equal(new[] { SfxEffect.start }, g.Effects);

        var obj = new GameObject("Jingle");
        // Inactive while the component is added and set up, so that effect and delay are in place
        // before it is first shown. The delay of 0.5 then falls between the checks at 0.4 and 0.6
        // seconds.
        obj.SetActive(false);
        var play = obj.AddComponent<AudioPlay>();
        play.sfxEffect = SfxEffect.newRec;
        play.delay = 0.5f;
        obj.SetActive(true);
        g.Host.StepSeconds(0.4f);
        Assert.DoesNotContain(SfxEffect.newRec, g.Effects);
        g.Host.StepSeconds(0.2f);
        Assert.Contains(SfxEffect.newRec, g.Effects);
    }

    [Fact]
    public void Music_starts_with_the_pool_and_the_switch_stops_and_restarts_it()
    {
        using var g = new TestGame();
        var bgm = g.S.Audio.BGMSource;
        Assert.Equal(music.field, g.S.Audio._music);
        Assert.Same(g.S.Audio.FieldMusic, bgm.clip);
        Assert.True(bgm.isPlaying && bgm.loop);
        // Serves as the base for the counts below: the restart makes it 2, and asking for the same
        // music again must leave it at 2.
        Assert.Equal(1, bgm.playCount);

        GameData.musicOff = true;
        Assert.False(bgm.isPlaying);
        Assert.Equal(0, bgm.volume);
        g.Host.StepSeconds(0.5f);
        GameData.musicOff = false;
        Assert.True(bgm.isPlaying);
        Assert.Equal(1, bgm.volume);
        Assert.Equal(2, bgm.playCount); // from the start of the clip

        // The same music again changes nothing.
        AudioSourcePool.PlayBGM(music.field);
        Assert.False(g.S.Audio._nowMusicChange);
        Assert.Equal(2, bgm.playCount);

        // Locked, requests are ignored.
        AudioSourcePool.musicLock = true;
        // Without the lock this call would start a fade and change the music, as the fade test
        // shows.
        AudioSourcePool.PlayBGM(music.none);
        Assert.Equal(music.field, g.S.Audio._music);
    }

    [Fact]
    public void Music_switched_off_stays_off_at_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skerry-music-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new TestGame(new() { DataRoot = dir }))
            {
                GameData.musicOff = true;
                // Both calls are needed for the test's purpose: the first puts the switch among
                // the saved values, the second writes the preferences out for the next game to
                // read.
                SaveData.SaveActucal();
                PlayerPrefs.Save();
            }
            // Its scope is the try block, so the game is disposed before finally deletes the
            // folder it uses.
            using var again = new TestGame(new() { DataRoot = dir });
            Assert.True(GameData.musicOff);
            Assert.False(again.S.Audio.BGMSource.isPlaying);
            // The clip must be ready even though the music has been silent since this start, so
            // that switching it on is enough to hear it.
            GameData.musicOff = false;
            Assert.True(again.S.Audio.BGMSource.isPlaying);
            Assert.Same(again.S.Audio.FieldMusic, again.S.Audio.BGMSource.clip);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_music_change_fades_out_in_steps_then_back_in()
    {
        using var g = new TestGame();
        var pool = g.S.Audio;
        var bgm = pool.BGMSource;
        AudioSourcePool.PlayBGM(music.none);
        Assert.True(pool._nowMusicChange && pool._fadeOut);
        // The first step of the fade is taken inside the call, from 1 to 0.9, before any frame has
        // run.
        Assert.Equal(0.9f, bgm.volume, 3);
        var volumes = new List<float>();
        // The cap of 30 rounds is three seconds, so a fade that does not end fails the assert
        // below instead of looping on.
        for (int i = 0; i < 30 && pool._nowMusicChange; i++)
        {
            g.Host.StepSeconds(0.1f);
            volumes.Add(bgm.volume);
        }
        Assert.False(pool._nowMusicChange);
        Assert.Equal(1, bgm.volume);
        // Down to below 0.1 in about a second, up to full in about another.
        Assert.InRange(volumes.Count, 17, 21);
        Assert.True(volumes.Min() < 0.1f);
        // There is no clip for music.none, yet the fade runs its full course and leaves the volume
        // at 1.
        Assert.Null(pool._currentAudioClip);

        // Music off: a change only swaps the clip, silently.
        GameData.musicOff = true;
        var plays = bgm.playCount;
        AudioSourcePool.PlayBGM(music.field);
        Assert.False(pool._nowMusicChange);
        Assert.Same(pool.FieldMusic, bgm.clip);
        Assert.Equal(plays, bgm.playCount);
        Assert.False(bgm.isPlaying);
    }

    [Fact]
    public void Effects_asked_for_before_the_pool_is_built_are_dropped()
    {
        // A bare host instead of a TestGame, because the test needs the moment between the pool's
        // waking and its start, which a finished scene has already passed.
        using var host = new HeadlessHost();
        var obj = new GameObject("Audio");
        var pool = obj.AddComponent<AudioSourcePool>();
        pool.audioObject = new GameObject("t").AddComponent<AudioSource>();
        pool.BGMSource = new GameObject("m").AddComponent<AudioSource>();
        // One clip for the first effect and no more, so that a later effect such as crash has none
        // to play.
        pool.SfxEffectClips = new[] { new AudioClip("p", 0.1f) };
        host.World.Load();
        AudioSourcePool.AudioPlay(SfxEffect.popup); // awake, not started: no source yet
        Assert.Empty(pool.PooledItems);
        host.Step();
        Assert.Equal(15, pool.PooledItems.Count);
        AudioSourcePool.AudioPlay(SfxEffect.crash); // no clip for it: nothing
        // A count of 0 on all sources also shows that the early popup was dropped and not kept to
        // be played once the sources existed.
        Assert.All(pool.PooledItems, s => Assert.Equal(0, s.playCount));
    }
}
