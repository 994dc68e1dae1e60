/*
 * Exercises how audio sources start, count, end and scale their sounds, using silent clips whose
 * sample count sets their length. Each test creates an engine first, because the game objects and
 * the static time and volume settings are then used without naming one. It then plays sounds, in
 * some tests advances the engine, and inspects the source, the clip's PlayCount or the voices in
 * AudioSystem.
 */
using Spindrift.Platform;

namespace Spindrift.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The length comes from the buffer size: 0.5 s at 22050 samples a second makes 11025 zero
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(22050 * seconds)], 22050);

    [Fact]
    public void OneShotsAreCountedAndEndAfterTheirLength_EvenWhilePaused()
    {
        using var engine = TestEngine.Create();
        var src = new GameObject("sfx").AddComponent<AudioSource>();
        var beep = Clip("beep", 0.5f);
        Time.timeScale = 0; // a pause menu's button sound still plays out
        src.PlayOneShot(beep);
        src.PlayOneShot(beep, 0.5f);
        var sys = AudioSystem.Of(engine);
        Assert.Equal(2, beep.PlayCount);
        Assert.True(sys.IsPlaying(beep));
        Assert.True(src.IsPlayingAnything());
        Assert.False(src.isPlaying); // one-shots are not the main clip
        engine.RunFrames(18); // 0.3 s of real frame time
        Assert.True(sys.IsPlaying(beep));
        // Now 38 frames have run, about 0.63 s, which is past the 0.5 s clip, so both voices are
        // gone.
        engine.RunFrames(20);
        Assert.False(sys.IsPlaying(beep));
        Assert.Equal(0, sys.Voices.Length);
    }

    [Fact]
    public void MainClipPlaysForItsLength_LoopsUntilStopped_AndRestartsOnPlay()
    {
        using var engine = TestEngine.Create();
        var src = new GameObject("engine").AddComponent<AudioSource>(s => { s.clip = Clip("hum", 0.2f); s.loop = true; });
        src.Play();
        // One second is five lengths of the 0.2 s clip, so only looping can keep it playing.
        engine.RunFor(1f);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        src.loop = false;
        src.Play();
        src.Play();
        // One looping Play and two plain ones make three. The second of the pair restarts the main
        // clip instead of layering it, which leaves a single voice.
        Assert.Equal(3, src.clip!.PlayCount);
        Assert.Single(AudioSystem.Of(engine).Voices.ToArray());
        engine.RunFor(0.3f);
        Assert.False(src.isPlaying);
        // A recycled voice object must not make an old source look busy.
        var other = new GameObject("other").AddComponent<AudioSource>(s => s.clip = Clip("long", 5f));
        other.Play();
        Assert.False(src.isPlaying);
        Assert.True(other.isPlaying);
    }

    [Fact]
    public void DisabledOrInactiveSourcePlaysNothing_AndDeactivatingStopsIt()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("s");
        var src = go.AddComponent<AudioSource>(s => s.clip = Clip("c", 2f));
        src.Play();
        go.SetActive(false);
        Assert.False(src.isPlaying);
        // The two conditions are tested apart: here the object is inactive, and further down it is
        // active again while the component is disabled.
        src.PlayOneShot(src.clip);
        Assert.Equal(0, AudioSystem.Of(engine).Voices.Length);
        go.SetActive(true);
        src.enabled = false;
        src.Play();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabled()
    {
        using var engine = TestEngine.Create();
        // The fields are set in the AddComponent callback so that playOnAwake is already true when
        // the component becomes enabled; setting it afterwards would be too late for this check,
        // which runs no frame.
        var src = new GameObject("m").AddComponent<AudioSource>(s => { s.clip = Clip("music", 3f); s.playOnAwake = true; s.isMusic = true; });
        Assert.True(src.isPlaying);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.8f, 0.4f)]
    [InlineData(0f, 1f, 1f, 0.8f, 0f)]   // listener volume 0 silences
    [InlineData(1f, 0.5f, 1f, 0.8f, 0.2f)]
    [InlineData(1f, 1f, 0.25f, 0.8f, 0.1f)]
    public void EffectiveVolumeMultipliesListenerMasterGroupAndSource(float listener, float master, float effects, float srcVol, float expected)
    {
        using var engine = TestEngine.Create();
        var src = new GameObject("s").AddComponent<AudioSource>(s => s.volume = srcVol);
        AudioListener.volume = listener;
        AudioMixer.master = master;
        AudioMixer.effects = effects;
        src.PlayOneShot(Clip("x", 1f), 0.5f);
        var v = AudioSystem.Of(engine).Voices[0];
        // The one-shot's own scale of 0.5 is a fifth factor: the first row gives 1 × 1 × 1 × 0.8 ×
        // 0.5 = 0.4, and effects at 0.25 brings that to 0.1.
        Assert.Equal(expected, AudioSystem.Of(engine).EffectiveVolume(v), 4);
    }

    [Fact]
    public void ListenerVolumeIsClamped()
    {
        using var engine = TestEngine.Create();
        AudioListener.volume = 3f;
        Assert.Equal(1f, AudioListener.volume);
        // NaN has to be caught separately, since Math.Clamp would return it unchanged; here it
        // must read back as silence.
        AudioListener.volume = float.NaN;
        Assert.Equal(0f, AudioListener.volume);
    }
}
