/*
 * Checks the synthesized sounds by measuring their samples, without playing them: length,
 * loudness, a quiet ending and the direction of the pitch. Pitch is judged by comparing zero
 * crossings in an early and a late stretch of the same sound. The last test reads a wave file's
 * header fields back at their fixed offsets.
 */
using System.Buffers.Binary;
using Lorvanta.Desktop.Audio;

namespace Lorvanta.Desktop.Tests.Audio;

public sealed class ToneSynthTests
{
    [Theory]
    [InlineData("klik", 0.01, 0.08)]
    [InlineData("deal", 0.1, 0.3)]
    [InlineData("win", 0.3, 0.8)]
    [InlineData("promasaj", 0.25, 0.6)]
    public void EachSoundIsShortAudibleAndNeverClips(string name, double shortest, double longest)
    {
        var samples = ToneSynth.Render(name)!;

        Assert.InRange(samples.Length / (double)ToneSynth.SampleRate, shortest, longest);
        // Widened to int first, because Math.Abs throws on the lowest short, -32768.
        var peak = samples.Max(sample => Math.Abs((int)sample));
        // The peak must lie between 3276 and 32766, so a sample at full scale counts as clipping.
        Assert.InRange(peak, short.MaxValue / 10, short.MaxValue - 1);
        // The last sample must be within 655 of zero, as a sound cut off at a high level ends in a
        // click.
        Assert.InRange(Math.Abs((int)samples[^1]), 0, short.MaxValue / 50);
    }

    [Fact]
    public void TheFourSoundsAreDistinctAndUnknownNamesHaveNone()
    {
        string[] names = ["klik", "deal", "win", "promasaj"];
        var rendered = names.Select(name => ToneSynth.Render(name)!).ToList();

        Assert.Equal(names.Length, rendered.Select(samples => samples.Length).Distinct().Count());
        Assert.Null(ToneSynth.Render("pobeda"));
        Assert.Null(ToneSynth.Render(""));
    }

    [Fact]
    public void TheWinJingleRisesAndTheMissFalls()
    {
        var win = ToneSynth.Render("win")!;
        var miss = ToneSynth.Render("promasaj")!;

        Assert.True(CrossingRate(win, 0.0, 0.08) < CrossingRate(win, 0.26, 0.34));
        Assert.True(CrossingRate(miss, 0.02, 0.14) > CrossingRate(miss, 0.2, 0.32));
    }

    [Fact]
    public void TheWaveFileHeaderDescribesSixteenBitMono()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue];

        var file = WaveFile.FromSamples(samples, 44100);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        // Four samples of two bytes make 8 data bytes. They start after the 44-byte header, so the
        // last sample is at 44 + 3 * 2 = 50.
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
        Assert.Equal(short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(50)));
    }

    /// <summary>Zero crossings per second over a stretch: a stand-in for pitch.</summary>
    private static double CrossingRate(short[] samples, double from, double to)
    {
        var start = (int)(from * ToneSynth.SampleRate);
        var end = (int)(to * ToneSynth.SampleRate);
        var crossings = 0;
        for (var i = start + 1; i < end; i++)
        {
            // Zero counts as positive. A plain tone changes sign twice per cycle, so 440 Hz gives
            // a rate of about 880.
            if ((samples[i - 1] < 0) != (samples[i] < 0))
            {
                crossings++;
            }
        }

        return crossings / (to - from);
    }
}
