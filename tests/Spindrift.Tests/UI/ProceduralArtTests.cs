/*
 * Checks the drawn sprites and generated sounds by their raw pixels and samples, without reference
 * images or recordings. The theories take names, not objects: each name from a TheoryData list is
 * turned back into an asset inside the test, sprites through a switch and sounds through
 * reflection. The two facts cover what one asset's statistics can't show: shared instances, badges
 * that differ, and the seam where the engine hum loops.
 */
using Spindrift.Content;
using Spindrift.Platform;

namespace Spindrift.Tests.UI;

public class ProceduralArtTests
{
    public static TheoryData<string> SpriteNames => new()
    {
        "Coin", "Lock", "Star", "ArrowLeft", "ArrowRight", "ArrowUp", "SteeringWheel", "GasPedal", "BrakePedal",
        "Pause", "Play", "Checkmark", "EnergySegment", "RoundedPanel", "Place1", "Place5", "Avatar0", "Avatar5",
    };

    /// <summary>
    /// "Avatar5" has no arm of its own and is reached through the discard, so a new name in
    /// SpriteNames needs its own arm before that one.
    /// </summary>
    private static Sprite SpriteByName(string n) => n switch
    {
        "Coin" => Sprites.Coin, "Lock" => Sprites.Lock, "Star" => Sprites.Star, "ArrowLeft" => Sprites.ArrowLeft,
        "ArrowRight" => Sprites.ArrowRight, "ArrowUp" => Sprites.ArrowUp, "SteeringWheel" => Sprites.SteeringWheel,
        "GasPedal" => Sprites.GasPedal, "BrakePedal" => Sprites.BrakePedal, "Pause" => Sprites.Pause, "Play" => Sprites.Play,
        "Checkmark" => Sprites.Checkmark, "EnergySegment" => Sprites.EnergySegment, "RoundedPanel" => Sprites.RoundedPanel,
        "Place1" => Sprites.PlaceBadge(1), "Place5" => Sprites.PlaceBadge(5), "Avatar0" => Sprites.Avatar(0), _ => Sprites.Avatar(5),
    };

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void SpritesHaveAShapeWithSoftEdgesAndTransparentCorners(string name)
    {
        var tex = SpriteByName(name).texture;
        int opaque = 0, partial = 0;
        foreach (var p in tex.Pixels)
        {
            if (p.a == 255) opaque++;
            else if (p.a > 0) partial++;
        }
        // Integer division sets the bar: a 64×64 texture has 4096 pixels, 4096 / 20 = 204, so at
        // least 205 must be fully opaque.
        Assert.True(opaque > tex.Pixels.Length / 20, $"{name}: too little drawn");
        Assert.True(partial > 0, $"{name}: edges are not anti-aliased");
        Assert.Equal(0, tex.GetPixel(0, 0).a);
    }

    [Fact]
    public void PlaceBadgesDiffer_AndSpritesAreShared()
    {
        Assert.Same(Sprites.Coin, Sprites.Coin);
        Assert.NotEqual(Sprites.PlaceBadge(1).texture.Pixels, Sprites.PlaceBadge(2).texture.Pixels);
        Assert.Same(Sprites.Avatar(1), Sprites.Avatar(7)); // wraps
    }

    public static TheoryData<string> SoundNames => new()
    {
        "EngineHum", "Splash", "Click", "Confirm", "Refusal", "CoinTick", "Cheer", "Crash", "Horn", "CountdownBeep", "GoBeep",
    };

    /// <summary>
    /// The name must match a public static property of Sounds exactly; a misspelt one ends in a
    /// NullReferenceException here, not in a failed assertion.
    /// </summary>
    private static AudioClip SoundByName(string n) => (AudioClip)typeof(Sounds).GetProperty(n)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void SoundsAreAudibleFiniteAndInRange(string name)
    {
        var c = SoundByName(name);
        Assert.Equal(22050, c.frequency);
        Assert.InRange(c.length, 0.03f, 3f);
        float peak = 0;
        foreach (var s in c.samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.InRange(peak, 0.5f, 1f);
    }

    [Fact]
    public void EngineHumLoopsWithoutAClick()
    {
        var s = Sounds.EngineHum.samples;
        // The jump from the last sample back to the first is no bigger than a normal step.
        float maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        // The 1% is slack for rounding: with a largest inner step of 0.2 the seam may jump by up
        // to 0.202.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep * 1.01f);
    }
}
