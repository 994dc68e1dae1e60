namespace Spindrift.Content.Procedural;

/// <summary>
/// The game's music: one short seamless loop per context, written note by note on first use.
/// Notes that ring past the end of a loop wrap round to its start, so the loops join without a
/// click. 22050 Hz mono, like the sound effects.
/// </summary>
public static class Music
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> s_cache = new();
    private static readonly object s_lock = new();

    /// <summary>The menus: an easy major progression, soft pad and a plucked arpeggio (96 beats a minute).</summary>
    public static AudioClip Menu => Get("music.menu", 96f, 8, (w, beat) =>
    {
        int[][] chords = [[48, 55, 60, 64], [45, 52, 57, 60], [41, 48, 53, 57], [43, 50, 55, 59]]; // C Am F G
        for (int bar = 0; bar < 8; bar++)
        {
            var ch = chords[bar % 4];
            double t0 = bar * 4 * beat;
            foreach (int n in ch) w.Pad(t0, 4 * beat, Hz(n), 0.07f);
            w.Bass(t0, 2 * beat, Hz(ch[0] - 12), 0.22f);
            w.Bass(t0 + 2 * beat, 2 * beat, Hz(ch[0] - 12), 0.16f);
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (int i = 0; i < 8; i++)
                w.Pluck(t0 + i * beat / 2, Hz(ch[order[i]] + 12), i % 4 == 0 ? 0.16f : 0.11f, 0.6f);
        }
    });

    /// <summary>Racing: a driving minor bass line, kick, hats and a lead stab (140 beats a minute).</summary>
    public static AudioClip Race => Get("music.race", 140f, 8, (w, beat) =>
    {
        int[] roots = [45, 41, 48, 43]; // Am F C G
        for (int bar = 0; bar < 8; bar++)
        {
            int root = roots[bar / 2 % 4];
            double t0 = bar * 4 * beat;
            for (int i = 0; i < 8; i++)
            {
                double t = t0 + i * beat / 2;
                w.Bass(t, beat / 2 * 0.9, Hz(root - 12 + (i % 4 == 3 ? 12 : 0)), 0.26f, saw: true);
                if (i % 2 == 0) w.Kick(t, 0.5f);
                else w.Hat(t, 0.07f);
            }
            if (bar % 2 == 1) { w.Snare(t0 + beat, 0.14f); w.Snare(t0 + 3 * beat, 0.14f); }
            w.Pluck(t0, Hz(root + 24), 0.09f, 0.25f);
            w.Pluck(t0 + 1.5 * beat, Hz(root + 31), 0.07f, 0.25f);
            w.Pluck(t0 + 3 * beat, Hz(root + 28), 0.07f, 0.25f);
            w.Pad(t0, 4 * beat, Hz(root + 12), 0.04f);
        }
    });

    /// <summary>The results: bright rising bells over a warm pad (110 beats a minute).</summary>
    public static AudioClip Results => Get("music.results", 110f, 4, (w, beat) =>
    {
        int[][] chords = [[48, 52, 55, 60], [53, 57, 60, 65], [55, 59, 62, 67], [48, 52, 55, 64]]; // C F G C
        for (int bar = 0; bar < 4; bar++)
        {
            var ch = chords[bar];
            double t0 = bar * 4 * beat;
            foreach (int n in ch) w.Pad(t0, 4 * beat, Hz(n), 0.06f);
            w.Bass(t0, 4 * beat, Hz(ch[0] - 12), 0.2f);
            for (int i = 0; i < 8; i++)
                w.Bell(t0 + i * beat / 2, Hz(ch[i % 4] + 12 * (1 + i / 4)), 0.1f);
        }
    });

    /// <summary>
    /// Starts writing a loop on a worker thread while the scene that plays it is still being built, so
    /// it is ready when the scene asks for it (asking sooner waits for the worker). Nothing else is
    /// touched there; should it fail, the scene's own request writes the loop again.
    /// </summary>
    public static void Prepare(Func<AudioClip> loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ThreadPool.UnsafeQueueUserWorkItem(static l =>
        {
            try { _ = l(); }
            catch (Exception) { } // the scene's own request writes it and reports any fault
        }, loop, preferLocal: false);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static AudioClip Get(string name, float bpm, int bars, Action<Writer, double> compose)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(name, out var c)) return c;
            double beat = 60.0 / bpm;
            var w = new Writer((int)Math.Round(bars * 4 * beat * Rate));
            compose(w, beat);
            w.Normalise(0.7f);
            c = AudioClip.Create(name, w.Data, Rate);
            s_cache[name] = c;
            return c;
        }
    }

    /// <summary>Adds instruments into a loop buffer, wrapping past the end.</summary>
    private sealed class Writer(int length)
    {
        public readonly float[] Data = new float[Math.Max(1, length)];
        private uint _noise = 0x2545F491;

        private void Add(int i, float v) => Data[(i % Data.Length + Data.Length) % Data.Length] += v;
        private static int At(double t) => (int)Math.Round(t * Rate);

        private float Noise()
        {
            _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
            return (_noise & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }

        /// <summary>A slow-swelling chord tone.</summary>
        public void Pad(double start, double length, float f, float amp)
        {
            int s = At(start), n = At(length);
            float attack = (float)Math.Min(0.4, length * 0.3), release = 0.5f;
            int total = n + At(release);
            for (int i = 0; i < total; i++)
            {
                float t = i / (float)Rate;
                float env = t < attack ? t / attack : i < n ? 1f : MathF.Max(0f, 1f - (t - (float)length) / release);
                float ph = 2 * MathF.PI * f * t;
                float v = MathF.Sin(ph) + 0.3f * MathF.Sin(2.003f * ph) + 0.15f * MathF.Sin(3.01f * ph);
                Add(s + i, v * env * amp);
            }
        }

        /// <summary>A round low note (or a brighter, buzzier one).</summary>
        public void Bass(double start, double length, float f, float amp, bool saw = false)
        {
            int s = At(start), n = At(length) + At(0.05);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * (saw ? 5f : 2f)) * (t > length ? MathF.Max(0f, 1f - (t - (float)length) / 0.05f) : 1f);
                float ph = 2 * MathF.PI * f * t;
                float v = MathF.Sin(ph) + (saw ? 0.5f * MathF.Sin(2 * ph) + 0.33f * MathF.Sin(3 * ph) + 0.25f * MathF.Sin(4 * ph) : 0.2f * MathF.Sin(2 * ph));
                Add(s + i, v * env * amp);
            }
        }

        /// <summary>A plucked string: bright at first, quickly mellowing.</summary>
        public void Pluck(double start, float f, float amp, float decay)
        {
            int s = At(start), n = At(decay * 3);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / decay);
                float ph = 2 * MathF.PI * f * t;
                float v = MathF.Sin(ph) + 0.5f * MathF.Exp(-t * 12f) * MathF.Sin(2 * ph) + 0.25f * MathF.Exp(-t * 20f) * MathF.Sin(3 * ph);
                Add(s + i, v * env * amp);
            }
        }

        /// <summary>A bell: inharmonic partials with a long ring.</summary>
        public void Bell(double start, float f, float amp)
        {
            int s = At(start), n = At(1.6);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Min(1f, t / 0.002f);
                float ph = 2 * MathF.PI * f * t;
                float v = MathF.Sin(ph) * MathF.Exp(-t * 2.2f) + 0.4f * MathF.Sin(2.76f * ph) * MathF.Exp(-t * 4f) + 0.2f * MathF.Sin(5.4f * ph) * MathF.Exp(-t * 7f);
                Add(s + i, v * env * amp);
            }
        }

        public void Kick(double start, float amp)
        {
            int s = At(start), n = At(0.22);
            float phase = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float f = 50f + 90f * MathF.Exp(-t * 30f);
                phase += 2 * MathF.PI * f / Rate;
                Add(s + i, MathF.Sin(phase) * MathF.Exp(-t * 14f) * amp);
            }
        }

        public void Snare(double start, float amp)
        {
            int s = At(start), n = At(0.18);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                Add(s + i, (Noise() * 0.8f + 0.4f * MathF.Sin(2 * MathF.PI * 190f * t)) * MathF.Exp(-t * 22f) * amp);
            }
        }

        public void Hat(double start, float amp)
        {
            int s = At(start), n = At(0.05);
            float last = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float x = Noise();
                Add(s + i, (x - last) * MathF.Exp(-t * 70f) * amp); // a difference of noise: only the hiss
                last = x;
            }
        }

        public void Normalise(float peak)
        {
            float m = 1e-6f;
            foreach (var v in Data) m = MathF.Max(m, MathF.Abs(v));
            float k = peak / m;
            for (int i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * k * 1.1f) * 0.95f;
        }
    }
}
