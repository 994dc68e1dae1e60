/*
 * Turns short formulas into audio clips. Each property hands Get a name, a length in seconds and a
 * function that fills a zeroed sample buffer; Get levels the result and stores the clip under that
 * name. The recipes combine tones, envelopes and seeded noise, so a sound comes out the same on
 * each run. Because levelling comes last, a constant gain on a recipe's final samples does not
 * change its loudness. One lock covers lookup and synthesis, so a first request holds up other
 * callers until its clip is stored.
 */
namespace Spindrift.Content;

/// <summary>The game's sound effects, synthesised on first use (22050 Hz mono) and shared after.</summary>
public static class Sounds
{
    /// <summary>
    /// Buffer lengths and the time axis both derive from this, so tones keep their pitch if it
    /// changes. The smoothing factors in Splash, Cheer and Crash act per sample, so their noise
    /// would change character.
    /// </summary>
    public const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> s_cache = new();
    private static readonly object s_lock = new();

    private static AudioClip Get(string name, float seconds, Func<float[], float[]> synth)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(name, out var c)) return c;
            var data = synth(new float[(int)(seconds * Rate)]);
            Normalise(data, 0.85f);
            c = AudioClip.Create(name, data, Rate);
            s_cache[name] = c;
            return c;
        }
    }

    /// <summary>
    /// Scales in place so the loudest sample reaches peak: a maximum of 0.5 gives a gain of 1.7 for
    /// 0.85. The tiny starting maximum avoids dividing by zero on a silent buffer.
    /// </summary>
    private static void Normalise(float[] d, float peak)
    {
        float m = 1e-6f;
        foreach (var v in d) m = MathF.Max(m, MathF.Abs(v));
        float k = peak / m;
        for (int i = 0; i < d.Length; i++) d[i] *= k;
    }

    /// <summary>Deterministic white noise.</summary>
    private struct Noise(uint seed)
    {
        /// <summary>
        /// The xorshift steps map zero to zero, so a zero seed is replaced. Next mutates this
        /// state, so a copied struct would repeat the same values.
        /// </summary>
        private uint _s = seed == 0 ? 1u : seed;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    private static float Sine(float f, float t) => MathF.Sin(2 * MathF.PI * f * t);
    /// <summary>
    /// Rises linearly to 1 over attack, then falls to about 0.37 after each further decay seconds.
    /// It never quite reaches zero.
    /// </summary>
    private static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A one-second seamless loop of a low engine drone; raise the source's pitch with speed.</summary>
    public static AudioClip EngineHum => Get("engineHum", 1f, d =>
    {
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            // Whole numbers of cycles per second keep the loop seamless.
            float wobble = 1f + 0.25f * Sine(6, t);
            d[i] = (0.6f * Sine(55, t) + 0.35f * Sine(110, t) + 0.2f * Sine(165, t) + 0.12f * Sine(220, t) + 0.06f * Sine(385, t)) * wobble;
            // Soft clipping depends on the current sample alone, so it rounds the peaks without
            // breaking the loop.
            d[i] = MathF.Tanh(d[i] * 1.6f);
        }
        return d;
    });

    public static AudioClip Splash => Get("splash", 0.8f, d =>
    {
        var n = new Noise(7); float lp = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            // The smoothing factor falls from 0.55 towards 0.05, so less high noise passes and the
            // splash grows duller.
            float cut = 0.05f + 0.5f * MathF.Exp(-t * 5);
            lp += (n.Next() - lp) * cut;
            d[i] = lp * Env(t, 0.01f, 0.22f);
        }
        return d;
    });

    public static AudioClip Click => Get("click", 0.05f, d =>
    {
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            d[i] = Sine(1900, t) * Env(t, 0.001f, 0.008f) + 0.4f * Sine(3800, t) * Env(t, 0.0005f, 0.004f);
        }
        return d;
    });

    public static AudioClip Confirm => Get("confirm", 0.32f, d =>
    {
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.11f ? 660 : 990;
            // Time restarts at 0.11 s so the second note gets its own attack.
            float lt = t < 0.11f ? t : t - 0.11f;
            d[i] = (Sine(f, t) + 0.3f * Sine(f * 2, t)) * Env(lt, 0.005f, 0.08f);
        }
        return d;
    });

    public static AudioClip Refusal => Get("refusal", 0.38f, d =>
    {
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            float sq = MathF.Sign(Sine(140, t)) * 0.5f + MathF.Sign(Sine(147, t)) * 0.5f;
            // Silence from 0.16 to 0.2 s splits the buzz in two. The envelope runs on, so the
            // second burst starts at about half level.
            float gate = t < 0.16f || t > 0.2f ? 1f : 0f;
            d[i] = sq * gate * Env(t, 0.005f, 0.3f) * 0.6f;
        }
        return d;
    });

    public static AudioClip CoinTick => Get("coinTick", 0.09f, d =>
    {
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            d[i] = (Sine(1760, t) + 0.6f * Sine(2640, t)) * Env(t, 0.001f, 0.025f);
        }
        return d;
    });

    public static AudioClip Cheer => Get("cheer", 2.2f, d =>
    {
        var n = new Noise(99); float lp = 0, hp = 0, prev = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.25f;
            hp = 0.97f * (hp + lp - prev); prev = lp; // band of crowd noise
            // Fades in over 0.3 s and out over the last 0.6 s; the 2.2 must match the length given
            // to Get.
            float swell = MathF.Min(1f, t / 0.3f) * MathF.Min(1f, (2.2f - t) / 0.6f);
            float chatter = 0.7f + 0.3f * Sine(3.1f, t) * Sine(7.3f, t + 0.2f);
            d[i] = hp * swell * chatter;
        }
        return d;
    });

    public static AudioClip Crash => Get("crash", 0.7f, d =>
    {
        var n = new Noise(3); float lp = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.35f;
            float thump = Sine(60 * (1 + 0.5f * MathF.Exp(-t * 20)), t) * Env(t, 0.002f, 0.12f);
            d[i] = lp * Env(t, 0.002f, 0.18f) + 0.9f * thump;
        }
        return d;
    });

    public static AudioClip Horn => Get("horn", 0.8f, d =>
    {
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            // Subtracting the nearest whole cycle leaves -0.5 to 0.5, doubled to -1 to 1: 0.75
            // cycles gives -0.5.
            float saw(float f) => 2f * (t * f - MathF.Floor(t * f + 0.5f));
            float env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (0.8f - t) / 0.08f);
            d[i] = (saw(350) + saw(440)) * 0.5f * env;
        }
        return d;
    });

    public static AudioClip CountdownBeep => Get("countdownBeep", 0.18f, d => Beep(d, 880));
    public static AudioClip GoBeep => Get("goBeep", 0.45f, d => Beep(d, 1320));

    private static float[] Beep(float[] d, float f)
    {
        // Taking the length from the buffer lets beeps of different durations share the same 40 ms
        // fade to the end.
        float len = d.Length / (float)Rate;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.005f) * MathF.Min(1f, (len - t) / 0.04f);
            d[i] = (Sine(f, t) + 0.2f * Sine(f * 2, t)) * env;
        }
        return d;
    }
}
