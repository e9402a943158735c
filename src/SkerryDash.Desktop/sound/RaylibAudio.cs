/*
 * Plays clips through raylib and packs 16-bit samples into in-memory WAV bytes. TryOpen must
 * succeed first; clips then reach the device through Prepare, or on first Play, and stay cached by
 * name until Dispose. Play gives each source its own voice, holding an alias of the shared sound
 * for one-shots or a music stream over the clip's WAV bytes for loops. Looping voices sit in a
 * streaming list that Tick has to refill regularly. Native handles are released by ForgetSources
 * and Dispose, voices before clips.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using SkerryDash.Platform;

namespace SkerryDash.Desktop.Sounds;

/// <summary>
/// Sound through raylib's audio device. Each clip is synthesized once into a sound; a source plays its own
/// alias of it (so two sources can play one clip at once); a looping source streams the clip as music.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    readonly SoundBook _book;

    sealed class ClipData
    {
        public Sound sound;
        public IntPtr wav; // kept for the music streams, which read it while they play
        public int wavLength;
    }

    /// <summary>
    /// What one source holds natively. The flags tell whether alias and music are loaded, and both
    /// belong to the clip named here; the empty name goes with nothing loaded.
    /// </summary>
    sealed class Voice
    {
        public Sound alias;
        public bool hasAlias;
        public Music music;
        public bool hasMusic;
        public string clip = "";
    }

    readonly Dictionary<string, ClipData> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<AudioSource, Voice> _voices = new();
    /// <summary>
    /// Voices whose music was started and not yet stopped by a call; Tick feeds just these.
    /// </summary>
    readonly List<Voice> _streaming = new();

    RaylibAudio(SoundBook book) => _book = book;

    /// <summary>Opens the audio device; null (after one log line) when there is none.</summary>
    public static RaylibAudio? TryOpen(SoundBook book)
    {
        // Has to run before the device opens, because opening it is what makes ALSA print.
        QuietAlsa();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Debug.Log("audio: no audio device; the game runs silent");
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.Log("audio: no audio device (" + ex.Message + "); the game runs silent");
            return null;
        }
        return new RaylibAudio(book);
    }

    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    /// <summary>
    /// ALSA calls this through a raw function pointer, so it must stay static and
    /// unmanaged-callable; the empty body swallows the message.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    /// <summary>ALSA prints a screen of errors on a machine without a sound card; the one log line says it all.</summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A missing library or entry point costs only the quieting, so start-up carries on.
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Uploads clips synthesized ahead (the host does it at start, off the main thread).</summary>
    public void Prepare(IReadOnlyDictionary<string, float[]> pcm)
    {
        // Names already uploaded are skipped: replacing an entry would lose its native sound and
        // WAV block while voices may still use them.
        foreach (var (name, samples) in pcm)
            if (!_clips.ContainsKey(name)) Upload(name, samples);
    }

    ClipData Upload(string name, float[] samples)
    {
        var pcm16 = new short[samples.Length];
        // Full scale maps to the 16-bit range: 1.0 becomes 32767, 0.5 becomes 16384 and -1.0
        // becomes -32767.
        for (int i = 0; i < samples.Length; i++) pcm16[i] = (short)Math.Round(samples[i] * 32767f);
        var cd = new ClipData();
        // Pinned only for the load, since raylib converts the samples into a buffer of its own.
        fixed (short* p = pcm16)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm16.Length,
                SampleRate = SoundBook.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            cd.sound = Raylib.LoadSoundFromWave(wave);
        }
        var wav = WavFile.Encode(pcm16, SoundBook.SampleRate);
        // Unmanaged memory keeps a fixed address for the streams that read it later; Dispose frees
        // it.
        cd.wav = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, cd.wav, wav.Length);
        cd.wavLength = wav.Length;
        _clips[name] = cd;
        return cd;
    }

    ClipData Clip(AudioClip clip)
    {
        // The name alone is the key, so clip.length matters only the first time a name is
        // synthesized.
        if (_clips.TryGetValue(clip.name, out var cd)) return cd;
        return Upload(clip.name, _book.Synthesize(clip.name, clip.length));
    }

    Voice VoiceOf(AudioSource s)
    {
        if (!_voices.TryGetValue(s, out var v)) { v = new Voice(); _voices[s] = v; }
        return v;
    }

    float VolumeOf(AudioSource s) => s.mute ? 0 : s.volume;

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip == null) return;
        var cd = Clip(clip);
        var v = VoiceOf(source);
        StopVoice(v);
        // Handles are reused when the same clip plays again and unloaded only on a change of clip,
        // after StopVoice has silenced them.
        if (v.clip != clip.name)
        {
            if (v.hasAlias) { Raylib.UnloadSoundAlias(v.alias); v.hasAlias = false; }
            if (v.hasMusic) { Raylib.UnloadMusicStream(v.music); v.hasMusic = false; }
            v.clip = clip.name;
        }
        if (source.loop)
        {
            if (!v.hasMusic)
            {
                // A zero-terminated ".wav" on the stack, by which raylib picks the decoder.
                sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                v.music = Raylib.LoadMusicStreamFromMemory(type, (byte*)cd.wav, cd.wavLength);
                // If the stream is not valid the flag stays false, so this call plays nothing and
                // the next Play tries to load again.
                v.hasMusic = Raylib.IsMusicValid(v.music);
            }
            if (!v.hasMusic) return;
            v.music.Looping = true;
            Raylib.SetMusicVolume(v.music, VolumeOf(source));
            Raylib.PlayMusicStream(v.music);
            if (!_streaming.Contains(v)) _streaming.Add(v);
        }
        else
        {
            if (!v.hasAlias) { v.alias = Raylib.LoadSoundAlias(cd.sound); v.hasAlias = true; }
            Raylib.SetSoundVolume(v.alias, VolumeOf(source));
            Raylib.PlaySound(v.alias);
        }
    }

    /// <summary>
    /// Silences the voice but keeps its alias and stream loaded for the next Play.
    /// </summary>
    void StopVoice(Voice v)
    {
        if (v.hasAlias) Raylib.StopSound(v.alias);
        if (v.hasMusic) Raylib.StopMusicStream(v.music);
        _streaming.Remove(v);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) StopVoice(v);
    }

    public void Update(AudioSource source)
    {
        // A source that has never played has no voice; its volume is read when Play starts it.
        if (!_voices.TryGetValue(source, out var v)) return;
        float vol = VolumeOf(source);
        if (v.hasAlias) Raylib.SetSoundVolume(v.alias, vol);
        if (v.hasMusic) Raylib.SetMusicVolume(v.music, vol);
    }

    /// <summary>Feeds the music streams; once a frame.</summary>
    public void Tick()
    {
        for (int i = 0; i < _streaming.Count; i++) Raylib.UpdateMusicStream(_streaming[i].music);
    }

    /// <summary>Forgets the sources of a finished world (a restart builds new ones).</summary>
    public void ForgetSources()
    {
        foreach (var v in _voices.Values)
        {
            // StopVoice changes _streaming, not _voices, so this enumeration stays valid.
            StopVoice(v);
            if (v.hasAlias) Raylib.UnloadSoundAlias(v.alias);
            if (v.hasMusic) Raylib.UnloadMusicStream(v.music);
        }
        _voices.Clear();
        _streaming.Clear();
    }

    public void Dispose()
    {
        // Voices go first: aliases share the sample data of the clip's sound, and streams read its
        // WAV block, both released below.
        ForgetSources();
        foreach (var cd in _clips.Values)
        {
            Raylib.UnloadSound(cd.sound);
            Marshal.FreeHGlobal(cd.wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>A 16-bit mono PCM WAV file in memory.</summary>
public static class WavFile
{
    public static byte[] Encode(short[] pcm, int rate)
    {
        // Two bytes a sample after a 44-byte header. Three samples give data = 6, a 50-byte array
        // and a RIFF size of 42, which leaves out the first 8 bytes.
        int data = pcm.Length * 2;
        var b = new byte[44 + data];
        void U32(int at, uint v) => BitConverter.TryWriteBytes(b.AsSpan(at, 4), v);
        void U16(int at, ushort v) => BitConverter.TryWriteBytes(b.AsSpan(at, 2), v);
        "RIFF"u8.CopyTo(b.AsSpan(0)); U32(4, (uint)(36 + data)); "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12)); U32(16, 16); U16(20, 1); U16(22, 1); U32(24, (uint)rate); U32(28, (uint)(rate * 2)); U16(32, 2); U16(34, 16);
        "data"u8.CopyTo(b.AsSpan(36)); U32(40, (uint)data);
        // BlockCopy counts bytes, not samples, hence data rather than pcm.Length.
        Buffer.BlockCopy(pcm, 0, b, 44, data);
        return b;
    }
}
