namespace Grainwick.Platform.Audio;

/// <summary>
/// The game's sounds, made from sine waves and noise at start-up: mono, 16-bit,
/// <see cref="SampleRate"/> samples a second. The engine and the music loop without a seam.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static readonly IReadOnlyList<string> ClipNames = ["click", "tick", "success", "failure", "clunk", "engine", "music"];

    /// <summary>Length of a clip in seconds; 0 for an unknown name.</summary>
    public static double Duration(string clip) => clip switch
    {
        "click" => 0.06,
        "tick" => 0.025,
        "success" => 0.9,
        "failure" => 0.9,
        "clunk" => 0.35,
        "engine" => 1.0,
        "music" => 8.0,
        _ => 0.0,
    };

    /// <summary>The samples of a clip; null for an unknown name.</summary>
    public static short[]? Generate(string clip)
    {
        var n = (int)Math.Round(Duration(clip) * SampleRate);
        if (n == 0)
        {
            return null;
        }

        var buf = new float[n];
        var noise = new Noise(Seed(clip));
        switch (clip)
        {
            case "click":
                for (var i = 0; i < n; i++)
                {
                    var t = (float)i / SampleRate;
                    buf[i] = (MathF.Sin(2f * MathF.PI * 1800f * t) * 0.5f + (noise.Next() * 0.3f)) * MathF.Exp(-t * 90f);
                }

                break;
            case "tick":
                for (var i = 0; i < n; i++)
                {
                    var t = (float)i / SampleRate;
                    buf[i] = MathF.Sin(2f * MathF.PI * 3200f * t) * MathF.Exp(-t * 220f) * 0.6f;
                }

                break;
            case "success":
                Notes(buf, [523.25f, 659.25f, 783.99f, 1046.5f], 0.18f, 0.5f);
                break;
            case "failure":
                Notes(buf, [392f, 349.23f, 311.13f, 233.08f], 0.2f, 0.5f);
                break;
            case "clunk":
                for (var i = 0; i < n; i++)
                {
                    var t = (float)i / SampleRate;
                    var thump = MathF.Sin(2f * MathF.PI * (90f - (60f * t)) * t) * MathF.Exp(-t * 14f);
                    var clank = (MathF.Sin(2f * MathF.PI * 620f * t) + (noise.Next() * 0.8f)) * MathF.Exp(-t * 40f) * 0.4f;
                    buf[i] = (thump * 0.8f) + clank;
                }

                break;
            case "engine":
                // Whole cycles of 30 Hz and its harmonics fit the second exactly, so the loop is seamless.
                for (var i = 0; i < n; i++)
                {
                    var t = (float)i / SampleRate;
                    var firing = MathF.Sin(2f * MathF.PI * 30f * t) + (0.6f * MathF.Sin(2f * MathF.PI * 60f * t)) + (0.3f * MathF.Sin(2f * MathF.PI * 120f * t));
                    var chug = 0.7f + (0.3f * MathF.Sin(2f * MathF.PI * 8f * t));
                    buf[i] = firing * chug * 0.25f;
                }

                break;
            case "music":
                Music(buf);
                break;
        }

        var samples = new short[n];
        for (var i = 0; i < n; i++)
        {
            samples[i] = (short)Math.Clamp(buf[i] * 32767f, -32767f, 32767f);
        }

        return samples;
    }

    private static uint Seed(string clip)
    {
        // A fixed seed per clip (string hashes change between runs).
        var h = 2166136261u;
        foreach (var ch in clip)
        {
            h = (h ^ ch) * 16777619u;
        }

        return h == 0 ? 1u : h;
    }

    private static void Notes(float[] buf, float[] freqs, float step, float gain)
    {
        for (var k = 0; k < freqs.Length; k++)
        {
            var start = (int)(k * step * SampleRate);
            for (var i = start; i < buf.Length; i++)
            {
                var t = (float)(i - start) / SampleRate;
                var env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 5f);
                buf[i] += (MathF.Sin(2f * MathF.PI * freqs[k] * t) + (0.3f * MathF.Sin(4f * MathF.PI * freqs[k] * t))) * env * gain * 0.5f;
            }
        }
    }

    /// <summary>A calm country tune: four bars of chords with a plucked melody, two seconds a bar.</summary>
    private static void Music(float[] buf)
    {
        float[][] chords = [[196f, 246.94f, 293.66f], [261.63f, 329.63f, 392f], [220f, 261.63f, 329.63f], [293.66f, 369.99f, 440f]];
        float[] melody = [587.33f, 493.88f, 440f, 392f, 523.25f, 659.25f, 587.33f, 523.25f, 440f, 523.25f, 659.25f, 587.33f, 587.33f, 739.99f, 659.25f, 587.33f];
        var bar = SampleRate * 2;
        for (var i = 0; i < buf.Length; i++)
        {
            var b = Math.Min(i / bar, 3);
            var tb = (float)(i - (b * bar)) / SampleRate;
            var pad = 0f;
            foreach (var f in chords[b])
            {
                pad += MathF.Sin(2f * MathF.PI * f * ((float)i / SampleRate));
            }

            // Fade each chord in and out inside its bar so the bar joins are smooth.
            var padEnv = MathF.Min(1f, tb * 4f) * MathF.Min(1f, (2f - tb) * 4f);
            var beat = i / (SampleRate / 2);
            var tn = (float)(i - (beat * (SampleRate / 2))) / SampleRate;
            var note = melody[beat % melody.Length];
            var pluck = MathF.Sin(2f * MathF.PI * note * tn) * MathF.Exp(-tn * 6f) * MathF.Min(1f, tn * 300f);
            buf[i] = (pad * padEnv * 0.07f) + (pluck * 0.22f);
        }
    }

    private struct Noise(uint seed)
    {
        private uint _s = seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return ((_s & 0xFFFF) / 32768f) - 1f;
        }
    }
}
