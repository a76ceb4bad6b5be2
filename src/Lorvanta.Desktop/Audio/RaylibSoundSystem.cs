using Lorvanta.Desktop.Logging;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Audio;

/// <summary>
/// Plays the synthesized sounds through raylib. Each clip has a few voices so quick repeats overlap instead
/// of cutting each other off. Without an audio device every call is silent. The sounds are synthesized on
/// a worker as soon as the device is open, so no screen's start waits for them, and each is handed to
/// raylib when it is first played.
/// </summary>
internal sealed class RaylibSoundSystem : ISoundSystem, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<string, Voices> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<short[]>> rendering = new(StringComparer.Ordinal);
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
            return;
        }

        foreach (var name in LorvantaGame.Description.SoundNames)
        {
            rendering[name] = Task.Run(() => ToneSynth.Render(name)!);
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
            voices = new Voices(rendering[resourceName]);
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

    private sealed class Voices(Task<short[]> samples)
    {
        private Sound[]? all;
        private int next;

        public void Play()
        {
#pragma warning disable RS0030 // Synthesized on a worker from the start on, long done by the first play of a sound.
            var voices = all ??= Load(samples.GetAwaiter().GetResult());
#pragma warning restore RS0030

            // Prefer a silent voice; when all are busy the oldest one starts over.
            for (var i = 0; i < voices.Length; i++)
            {
                var candidate = (next + i) % voices.Length;
                if (!Raylib.IsSoundPlaying(voices[candidate]))
                {
                    next = candidate;
                    break;
                }
            }

            Raylib.PlaySound(voices[next]);
            next = (next + 1) % voices.Length;
        }

        public void Unload()
        {
            if (all is not { } voices)
            {
                return;
            }

            for (var i = 1; i < voices.Length; i++)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
            all = null;
        }

        private static Sound[] Load(short[] samples)
        {
            var file = WaveFile.FromSamples(samples, ToneSynth.SampleRate);
            var wave = Raylib.LoadWaveFromMemory(".wav", file);
            var voices = new Sound[VoicesPerClip];
            voices[0] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            for (var i = 1; i < voices.Length; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(voices[0]);
            }

            return voices;
        }
    }
}
