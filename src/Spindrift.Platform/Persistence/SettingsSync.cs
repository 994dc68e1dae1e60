namespace Spindrift.Platform;

/// <summary>
/// Keeps the engine in step with its <see cref="Settings"/> every frame, so a change on the
/// settings screen is heard and seen at once: the mixer volumes (mute silences the master) and the
/// quality choice (a level the player forces, or back to automatic). The window's own settings are the window backend's to apply.
/// </summary>
internal sealed class SettingsSync(Settings settings) : IFrameService
{
    private const int Unapplied = int.MinValue;
    private int _appliedQuality = Unapplied;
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
        // The player's quality choice: a fixed level, or automatic (the window's frame-time limit).
        int quality = Math.Max(-1, s.QualityLevel);
        if (quality != _appliedQuality)
        {
            bool first = _appliedQuality == Unapplied;
            _appliedQuality = quality;
            var q = RenderWorld.For(engine).Quality;
            if (quality >= 0) q.Force(quality);
            else if (!first)
            {
                q.Force(null);
                if (!q.Auto) q.SetAuto(true, q.Level);
            }
        }
    }
}
