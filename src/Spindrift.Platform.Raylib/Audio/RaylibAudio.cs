/*
 * Mirrors the engine's voices onto raylib sounds. Init opens the device and marks the backend
 * attached; each Update then frees the aliases of ended voices, starts new voices and pushes
 * volume, pitch and pause state to running ones. A voice carries its alias in BackendHandle, while
 * the base sound behind it stays in a cache until Shutdown. WavEncoder turns a clip's samples into
 * bytes raylib can load.
 */
using Raylib_cs;

namespace Spindrift.Platform.Raylib;

/// <summary>
/// Plays the engine's voices on the machine's audio device. Each clip becomes one device sound
/// (a WAV built in memory from its samples, cached per clip); each voice plays on an alias of it
/// so overlapping one-shots of the same clip work. With no device everything is skipped.
/// </summary>
public static class RaylibAudio
{
    private static bool s_ready;
    private static bool s_paused;
    private static readonly Dictionary<AudioClip, Sound> s_sounds = new();

    public static void Init(Engine engine)
    {
        // The device is opened once per process, so a further engine only gets its attached flag
        // set.
        if (s_ready) { AudioSystem.Of(engine).BackendAttached = true; return; }
        Raylib_cs.Raylib.InitAudioDevice();
        s_ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!s_ready)
        {
            engine.Log.Info("No audio device; the game runs silently.");
            return;
        }
        AudioSystem.Of(engine).BackendAttached = true;
    }

    public static void Update(Engine engine)
    {
        if (!s_ready) return;
        var sys = AudioSystem.Of(engine);
        // Ended voices are handled before the pause check, so their aliases are freed even while
        // the game is paused.
        var ended = sys.EndedVoices;
        for (int i = 0; i < ended.Count; i++)
        {
            var v = ended[i];
            if (v.BackendHandle is Sound s) { Raylib_cs.Raylib.StopSound(s); Raylib_cs.Raylib.UnloadSoundAlias(s); }
            sys.Recycle(v);
        }
        ended.Clear();
        if (s_paused) return;

        foreach (var v in sys.Voices)
        {
            if (!v.BackendStarted)
            {
                // Set before loading, so a clip that yields no sound is tried once; its voice then
                // has no handle and is passed over.
                v.BackendStarted = true;
                var baseSound = SoundFor(v.Clip);
                if (baseSound.FrameCount == 0) continue;
                var alias = Raylib_cs.Raylib.LoadSoundAlias(baseSound);
                v.BackendHandle = alias;
                Apply(sys, v, alias);
                Raylib_cs.Raylib.PlaySound(alias);
                continue;
            }
            if (v.BackendHandle is not Sound snd) continue;
            Apply(sys, v, snd);
            if (v.Paused) { if (Raylib_cs.Raylib.IsSoundPlaying(snd)) Raylib_cs.Raylib.PauseSound(snd); }
            else if (!Raylib_cs.Raylib.IsSoundPlaying(snd))
            {
                // A looping voice is played again whenever it is found stopped; a one-shot is only
                // resumed, which continues a paused sound without replaying a finished one.
                if (v.Loop) Raylib_cs.Raylib.PlaySound(snd);
                else Raylib_cs.Raylib.ResumeSound(snd);
            }
        }
    }

    private static void Apply(AudioSystem sys, AudioVoice v, Sound s)
    {
        Raylib_cs.Raylib.SetSoundVolume(s, sys.EffectiveVolume(v));
        Raylib_cs.Raylib.SetSoundPitch(s, sys.EffectivePitch(v));
    }

    public static void SetPaused(bool paused)
    {
        if (!s_ready || paused == s_paused) return;
        s_paused = paused;
        var e = Engine.Current;
        if (e == null) return;
        foreach (var v in AudioSystem.Of(e).Voices)
        {
            if (v.BackendHandle is not Sound s) continue;
            // A voice paused on its own account stays paused when the whole game resumes.
            if (paused) Raylib_cs.Raylib.PauseSound(s);
            else if (!v.Paused) Raylib_cs.Raylib.ResumeSound(s);
        }
    }

    public static void Shutdown()
    {
        if (!s_ready) return;
        var e = Engine.Current;
        if (e != null)
        {
            foreach (var v in AudioSystem.Of(e).Voices)
                if (v.BackendHandle is Sound s) { Raylib_cs.Raylib.StopSound(s); Raylib_cs.Raylib.UnloadSoundAlias(s); v.BackendHandle = null; }
        }
        // Base sounds go after the aliases, which share their sample data, and before the device
        // closes.
        foreach (var s in s_sounds.Values) Raylib_cs.Raylib.UnloadSound(s);
        s_sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        s_ready = false;
    }

    private static Sound SoundFor(AudioClip clip)
    {
        if (s_sounds.TryGetValue(clip, out var s)) return s;
        s = default;
        if (clip.samples.Length > 0)
        {
            var wav = WavEncoder.Encode(clip.samples, clip.frequency);
            var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", wav);
            if (wave.SampleCount > 0)
            {
                s = Raylib_cs.Raylib.LoadSoundFromWave(wave);
                Raylib_cs.Raylib.UnloadWave(wave);
            }
        }
        // An empty or unreadable clip is cached too, as a default sound with FrameCount 0, so it
        // is not encoded again for each voice.
        s_sounds[clip] = s;
        return s;
    }
}

/// <summary>16-bit mono PCM WAV bytes from float samples.</summary>
internal static class WavEncoder
{
    public static byte[] Encode(float[] samples, int rate)
    {
        // Two bytes per sample after a 44-byte header: 100 samples give 200 data bytes, a 244-byte
        // array and a RIFF size of 236, which leaves out the first 8 bytes.
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        void W32(int o, int v) => BitConverter.TryWriteBytes(b.AsSpan(o, 4), v);
        void W16(int o, short v) => BitConverter.TryWriteBytes(b.AsSpan(o, 2), v);
        "RIFF"u8.CopyTo(b.AsSpan(0)); W32(4, 36 + dataBytes); "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12)); W32(16, 16); W16(20, 1); W16(22, 1); W32(24, rate); W32(28, rate * 2); W16(32, 2); W16(34, 16);
        "data"u8.CopyTo(b.AsSpan(36)); W32(40, dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN and infinities become silence and the rest is clamped, so scaling stays within
            // ±32767 and the cast cannot overflow; 0.5 becomes 16384.
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            W16(44 + i * 2, (short)MathF.Round(v * 32767f));
        }
        return b;
    }
}
