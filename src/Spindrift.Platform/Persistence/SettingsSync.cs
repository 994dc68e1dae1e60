namespace Spindrift.Platform;

/// <summary>
/// Keeps the engine in step with its <see cref="Settings"/> every frame, so a change on the
/// settings screen is heard and seen at once: the mixer volumes (mute silences the master) and a
/// forced quality level. The window's own settings are the window backend's to apply.
/// </summary>
internal sealed class SettingsSync(Settings settings) : IFrameService
{
    private int _appliedQuality = -1;
    private (float Master, float Music, float Effects) _appliedAudio = (float.NaN, float.NaN, float.NaN);

    public Settings Settings { get; } = settings;

    void IFrameService.BeginFrame(Engine engine) => Apply(engine);

    public void Apply(Engine engine)
    {
        var s = Settings;
        // Only a change is pushed, so a mixer value set by other code stands until the player moves a slider.
        var wanted = (s.Mute ? 0f : MathUtil.Clamp01(s.MasterVolume), MathUtil.Clamp01(s.MusicVolume), MathUtil.Clamp01(s.EffectsVolume));
        if (wanted != _appliedAudio)
        {
            _appliedAudio = wanted;
            var audio = AudioSystem.Of(engine);
            (audio.MasterVolume, audio.MusicVolume, audio.EffectsVolume) = wanted;
        }
        if (s.QualityLevel >= 0 && s.QualityLevel != _appliedQuality)
        {
            _appliedQuality = s.QualityLevel;
            RenderWorld.For(engine).Quality.SetLevel(s.QualityLevel);
        }
        else if (s.QualityLevel < 0) _appliedQuality = -1;
    }
}
