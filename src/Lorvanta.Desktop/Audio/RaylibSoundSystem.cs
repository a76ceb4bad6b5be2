using Lorvanta.Desktop.Logging;
using Lorvanta.Platform.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Audio;

/// <summary>
/// Plays the synthesized sounds through raylib. Each clip has a few voices so quick repeats overlap instead
/// of cutting each other off. Without an audio device every call is silent.
/// </summary>
internal sealed class RaylibSoundSystem : ISoundSystem, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<string, Voices> loaded = new(StringComparer.Ordinal);
    private readonly bool ready;

    public RaylibSoundSystem(DesktopLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        foreach (var line in NativeErrorOutput.Capture(Raylib.InitAudioDevice))
        {
            log.Log(line);
        }

        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            log.Notice("No audio device: the game runs silently");
        }
    }

    public SoundClip? Load(string resourceName)
    {
        if (!LorvantaGame.Description.SoundNames.Contains(resourceName))
        {
            return null;
        }

        if (!ready)
        {
            return new SoundClip(resourceName);
        }

        if (!loaded.TryGetValue(resourceName, out var voices))
        {
            voices = new Voices(ToneSynth.Render(resourceName)!);
            loaded[resourceName] = voices;
        }

        return new SoundClip(resourceName, voices);
    }

    public void Play(SoundClip clip, string soundName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        (clip.Handle as Voices)?.Play();
    }

    public void Dispose()
    {
        foreach (var voices in loaded.Values)
        {
            voices.Unload();
        }

        loaded.Clear();
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private sealed class Voices
    {
        private readonly Sound original;
        private readonly Sound[] all;
        private int next;

        public Voices(short[] samples)
        {
            var file = WaveFile.FromSamples(samples, ToneSynth.SampleRate);
            var wave = Raylib.LoadWaveFromMemory(".wav", file);
            original = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            all = new Sound[VoicesPerClip];
            all[0] = original;
            for (var i = 1; i < all.Length; i++)
            {
                all[i] = Raylib.LoadSoundAlias(original);
            }
        }

        public void Play()
        {
            // Prefer a silent voice; when all are busy the oldest one starts over.
            for (var i = 0; i < all.Length; i++)
            {
                var candidate = (next + i) % all.Length;
                if (!Raylib.IsSoundPlaying(all[candidate]))
                {
                    next = candidate;
                    break;
                }
            }

            Raylib.PlaySound(all[next]);
            next = (next + 1) % all.Length;
        }

        public void Unload()
        {
            for (var i = 1; i < all.Length; i++)
            {
                Raylib.UnloadSoundAlias(all[i]);
            }

            Raylib.UnloadSound(original);
        }
    }
}
