/*
 * Turns a sound's name into samples by computing a formula, so the same name gives the same
 * samples on each call. Render picks a generator, which hands Build a length in seconds and a
 * function from time to amplitude; Build evaluates it once per sample and scales the result to 16
 * bits. Noise sources and filter state are locals of each call, so RaylibSoundSystem can render
 * several sounds on different workers at once.
 */
namespace Lorvanta.Desktop.Audio;

/// <summary>Synthesizes the game's four sounds as 16-bit mono samples; nothing is loaded from disk.</summary>
public static class ToneSynth
{
    public const int SampleRate = 44100;

    /// <summary>The samples of a sound resource, or null for a name the game has no sound for.</summary>
    public static short[]? Render(string resourceName) => resourceName switch
    {
        "klik" => Click(),
        "deal" => Swish(),
        "win" => Jingle(),
        "promasaj" => Miss(),
        _ => null,
    };

    private static short[] Click()
    {
        var noise = new Random(7);
        return Build(0.035, t =>
        {
            var envelope = Math.Exp(-t * 180);
            return envelope * ((0.55 * Math.Sin(2 * Math.PI * 1850 * t)) + (0.25 * ((noise.NextDouble() * 2) - 1)));
        });
    }

    private static short[] Swish()
    {
        var noise = new Random(11);
        // The filter's last output, kept between calls of the lambda: each sample depends on the
        // one before, so Build must ask for times once each and in rising order.
        var low = 0.0;
        const double length = 0.19;
        return Build(length, t =>
        {
            // Noise through a lowpass whose corner sweeps down: the hiss of a card sliding over felt.
            var corner = 0.35 - (t / length * 0.25);
            low += corner * (((noise.NextDouble() * 2) - 1) - low);
            var envelope = Math.Sin(Math.PI * t / length) * Math.Exp(-t * 6);
            return 1.6 * envelope * low;
        });
    }

    private static short[] Jingle()
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        const double step = 0.085;
        const double lastLength = 0.32;
        return Build((step * (notes.Length - 1)) + lastLength, t =>
        {
            // The last note outlasts its step, so the index is capped: at t = 0.5, 0.5 / 0.085
            // gives 5, held at 3, and local is 0.245.
            var index = Math.Min(notes.Length - 1, (int)(t / step));
            var local = t - (index * step);
            var frequency = notes[index];
            var envelope = Math.Min(1, local * 400) * Math.Exp(-local * (index == notes.Length - 1 ? 7 : 16));
            return 0.5 * envelope * (Math.Sin(2 * Math.PI * frequency * t) + (0.3 * Math.Sin(4 * Math.PI * frequency * t)));
        });
    }

    private static short[] Miss()
    {
        const double length = 0.42;
        return Build(length, t =>
        {
            var frequency = t < 0.16 ? 233.08 : 174.61;
            var local = t < 0.16 ? t : t - 0.16;
            var envelope = Math.Min(1, local * 300) * Math.Exp(-local * 6);
            var phase = 2 * Math.PI * frequency * t;
            return 0.5 * envelope * (Math.Sin(phase) + (0.33 * Math.Sin(3 * phase)) + (0.12 * Math.Sin(5 * phase)));
        });
    }

    private static short[] Build(double seconds, Func<double, double> wave)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            // Ramps the last 4 ms (about 176 samples) towards zero, so a wave still sounding at
            // its end doesn't stop with a click.
            var fadeOut = Math.Min(1, (samples.Length - i) / (SampleRate * 0.004));
            var value = Math.Clamp(wave(i / (double)SampleRate) * fadeOut, -1, 1);
            samples[i] = (short)Math.Round(value * short.MaxValue * 0.8);
        }

        return samples;
    }
}
