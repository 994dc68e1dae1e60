/*
 * Tests the samples of the music loops and the player that carries them from scene to scene. A
 * scene holds a MusicCue with a clip, or a function that makes one, and the engine's MusicPlayer
 * takes it up: it keeps a loop that is already current and cross-fades to a different one using
 * several sources on its own object. Most tests run a few frames after each change before reading
 * the player, so that the change has taken effect.
 */
using Spindrift.Content.Procedural;
using Spindrift.Platform;

namespace Spindrift.Tests.Audio;

public class MusicTests
{
    public static TheoryData<string> Loops => new() { "menu", "race", "results" };

    /// <summary>
    /// A name added to Loops needs its own arm here, because any other name falls through to
    /// Results.
    /// </summary>
    private static AudioClip Loop(string name) => name switch { "menu" => Music.Menu, "race" => Music.Race, _ => Music.Results };

    [Theory]
    [MemberData(nameof(Loops))]
    public void EachLoop_IsAudible_Finite_AndJoinsWithoutAClick(string name)
    {
        var clip = Loop(name);
        var d = clip.samples;
        Assert.InRange(clip.length, 4f, 20f);
        Assert.All(d, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        double rms = Math.Sqrt(d.Average(v => (double)v * v));
        // Silence would pass the finite and peak checks above, so the root mean square sets a
        // floor for loudness, and a ceiling below constant full scale.
        Assert.InRange(rms, 0.05, 0.6);
        // The join is no bigger a step than the loop takes anywhere inside itself.
        float worst = 0f;
        for (int i = 1; i < d.Length; i++) worst = MathF.Max(worst, MathF.Abs(d[i] - d[i - 1]));
        // Playback wraps from d[^1] to d[0]. If the largest inner step were 0.1, a wrap from 0.3
        // to 0 would fail.
        Assert.True(MathF.Abs(d[0] - d[^1]) <= worst, $"join step {MathF.Abs(d[0] - d[^1])} > largest step {worst}");
    }

    [Fact]
    public void ScenesCrossFadeTheirLoops_AndTheSameLoopCarriesOnAcrossALoad()
    {
        var menu = AudioClip.Create("menu", new float[22050], 22050);
        var race = AudioClip.Create("race", new float[22050], 22050);
        var catalogue = new SceneCatalogue()
            .Add(0, "Menu", _ => new GameObject("cue").AddComponent<MusicCue>(c => c.clip = menu))
            .Add(1, "Menu again", _ => new GameObject("cue").AddComponent<MusicCue>(c => c.clip = menu))
            .Add(2, "Race", _ => new GameObject("cue").AddComponent<MusicCue>(c => c.clip = race));
        using var e = TestEngine.Create(catalogue: catalogue);
        e.LoadScene(0);
        e.RunFor(2f);
        var player = MusicPlayer.Of(e);
        Assert.Same(menu, player.Current);
        Assert.Equal(1f, player.CurrentLevel);

        e.LoadScene(1);
        e.RunFrames(2);
        Assert.Same(menu, player.Current);
        Assert.Equal(1f, player.CurrentLevel); // not restarted
        // PlayCount rises with each start, so 1 shows that the source ran on through the load,
        // although the second scene brought a cue of its own.
        Assert.Equal(1, menu.PlayCount);

        e.LoadScene(2);
        // This half second must land well inside the fade; a change to the fade's length can push
        // the volumes out of the ranges below.
        e.RunFor(0.5f);
        var sources = player.gameObject.GetComponents<AudioSource>();
        Assert.All(sources, s => Assert.True(s.isMusic));
        // Single also requires each clip to sit on exactly one source.
        var menuSource = sources.Single(s => s.clip == menu);
        var raceSource = sources.Single(s => s.clip == race);
        Assert.InRange(raceSource.volume, 0.2f, 0.8f); // mid-fade: both heard
        Assert.InRange(menuSource.volume, 0.2f, 0.8f);
        Time.timeScale = 0f; // fades run in real time
        e.RunFor(0.1f);
        // Sixty frames add about a second of real time, enough to complete the fade while game
        // time stands still.
        e.RunFrames(60);
        Assert.Equal(1f, raceSource.volume);
        Assert.False(menuSource.isPlaying);
    }

    [Fact]
    public void ALoopMadeOnShow_IsWrittenOnlyWhenItsObjectFirstShows_ThenPlays()
    {
        int made = 0;
        var results = AudioClip.Create("results", new float[22050], 22050);
        GameObject? panel = null;
        var catalogue = new SceneCatalogue().Add(0, "Race", _ =>
        {
            panel = new GameObject("Results");
            // The object is deactivated before the cue is added; otherwise the cue would show
            // during the build and call makeClip at once.
            panel.SetActive(false);
            panel.AddComponent<MusicCue>(c => c.makeClip = () => { made++; return results; });
        });
        using var e = TestEngine.Create(catalogue: catalogue);
        e.LoadScene(0);
        e.RunFrames(5);
        Assert.Equal(0, made); // the build and the race leave it alone
        Assert.Null(MusicPlayer.Of(e).Current);

        panel!.SetActive(true);
        e.RunFrames(2);
        Assert.Same(results, MusicPlayer.Of(e).Current);
        // Hiding and showing the panel gives the cue a second occasion to call makeClip; made
        // would reach 2 if the first clip were not kept.
        panel.SetActive(false);
        panel.SetActive(true);
        e.RunFrames(2);
        Assert.Equal(1, made); // written once, kept by the cue
    }

    [Fact]
    public void MusicFollowsTheMusicVolumeAndMute_NotTheEffectsVolume()
    {
        using var e = TestEngine.Create();
        var settings = new Settings { MusicVolume = 0.5f, EffectsVolume = 0.1f };
        GameSettings.Use(e, settings);
        var player = MusicPlayer.Of(e);
        // A fade of zero brings the loop to full level at once, so the 0.5 below is MusicVolume
        // alone; an effects factor of 0.1 would pull it to 0.05.
        player.Play(AudioClip.Create("loop", new float[22050], 22050), 0f);
        e.RunFrames(2);
        var sys = AudioSystem.Of(e);
        Assert.Equal(0.5f, sys.EffectiveVolume(sys.Voices[0]), 3);
        // The object already given to GameSettings.Use is changed in place, and the voice must
        // follow within one frame without a second call.
        settings.Mute = true;
        e.RunFrames(1);
        Assert.Equal(0f, sys.EffectiveVolume(sys.Voices[0]));
    }
}
