using Platform;

namespace TimesTablesApp.Assets;

/// <summary>
/// The background music, synthesised here: a slow, soft progression with a simple melody on top,
/// rendered so that its end runs straight into its start (tails wrap round), for a gapless loop.
/// </summary>
public static class Tune
{
    public const string Name = "menu-tune";

    private const int SampleRate = 22050;
    private const double Beat = 60.0 / 84.0;

    /// <summary>Renders the tune (about a tenth of a second of work): call it off the main thread.</summary>
    public static AudioClip Create()
    {
        // Four bars of four beats, twice: C, A minor, F, G.
        int[][] chords = { new[] { 48, 55, 64 }, new[] { 45, 52, 60 }, new[] { 41, 48, 57 }, new[] { 43, 50, 59 } };
        int[] melody = { 72, 74, 76, 79, 76, 74, 72, -1, 69, 72, 74, 72, 69, 67, 69, -1, 65, 69, 72, 74, 72, 69, 65, -1, 67, 71, 74, 72, 71, 67, 62, -1 };
        int bars = 8;
        int length = (int)Math.Round(bars * 4 * Beat * SampleRate);
        // Mixed straight into the clip's own buffer: a double-precision mix and its copy would be three times the memory.
        var mix = new float[length];

        for (int bar = 0; bar < bars; bar++)
        {
            double start = bar * 4 * Beat;
            foreach (int note in chords[bar % 4])
            {
                AddNote(mix, note, start, 4 * Beat, 0.10, pad: true);
            }
        }

        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] >= 0)
            {
                AddNote(mix, melody[i], i * Beat, Beat * 0.95, 0.16, pad: false);
            }
        }

        float peak = 0;
        foreach (float s in mix)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        float scale = peak > 0 ? 0.3f / peak : 0;
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] *= scale;
        }

        return new AudioClip(Name, mix, SampleRate);
    }

    private static void AddNote(float[] mix, int midi, double start, double duration, double level, bool pad)
    {
        double frequency = 440 * Math.Pow(2, (midi - 69) / 12.0);
        double release = pad ? 1.2 : 0.5;
        int first = (int)(start * SampleRate);
        int count = (int)((duration + release) * SampleRate);
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / SampleRate;
            double envelope = pad
                ? Math.Min(1, t / 0.4) * (t < duration ? 1 : Math.Exp(-(t - duration) * 4))
                : Math.Min(1, t / 0.01) * Math.Exp(-t * 2.2) * (t < duration ? 1 : Math.Exp(-(t - duration) * 10));
            double phase = 2 * Math.PI * frequency * t;

            // A few soft harmonics give a mellow, music-box-like voice instead of a bare sine.
            double voice = pad
                ? Math.Sin(phase) + (0.25 * Math.Sin(2 * phase))
                : Math.Sin(phase) + (0.3 * Math.Sin(2 * phase)) + (0.08 * Math.Sin(3 * phase));
            mix[(first + n) % mix.Length] += (float)(level * envelope * voice);
        }
    }
}
