using Lorvanta.Desktop.Logging;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Audio;

/// <summary>
/// Plays the synthesized sounds through raylib. Each clip has a few voices so quick repeats overlap instead
/// of cutting each other off. Without an audio device every call is silent. The device is opened on a worker
/// once the window is up (beside the window's opening it slowed that), and the sounds are synthesized there as
/// soon as it is open; each is handed to raylib when it is first played. A sound asked for in the moment
/// before the device is open is skipped, as without a device.
/// </summary>
internal sealed class RaylibSoundSystem : ISoundSystem, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<string, Voices> loaded = new(StringComparer.Ordinal);
    private readonly Task<IReadOnlyDictionary<string, Task<short[]>>?> device;
    private volatile bool deviceOpen;

    public RaylibSoundSystem(DesktopLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        device = Task.Run(() => Open(log));
    }

    public SoundClip? Load(string resourceName)
    {
        if (!LorvantaGame.Description.SoundNames.Contains(resourceName))
        {
            return null;
        }

        if (!loaded.TryGetValue(resourceName, out var voices))
        {
            voices = new Voices(resourceName, Rendering);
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

        // The game has closed: the device's opening, long over, is waited for (whatever its end) before it is closed.
        ((IAsyncResult)device).AsyncWaitHandle.WaitOne();
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>The sounds being synthesized once the device is open; null while it opens and without a device.</summary>
    private IReadOnlyDictionary<string, Task<short[]>>? Rendering()
    {
        if (!device.IsCompletedSuccessfully)
        {
            return null;
        }

#pragma warning disable RS0030 // The worker has finished: its result is read, not waited for.
        return device.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Opens the device and starts synthesizing every sound; null when there is no device.</summary>
    private IReadOnlyDictionary<string, Task<short[]>>? Open(DesktopLog log)
    {
        foreach (var line in NativeErrorOutput.Capture(Raylib.InitAudioDevice))
        {
            log.Log(line);
        }

        deviceOpen = Raylib.IsAudioDeviceReady();
        if (!deviceOpen)
        {
            log.Notice("No audio device: the game runs silently");
            return null;
        }

        return LorvantaGame.Description.SoundNames.ToDictionary(name => name, name => Task.Run(() => ToneSynth.Render(name)!), StringComparer.Ordinal);
    }

    private sealed class Voices(string name, Func<IReadOnlyDictionary<string, Task<short[]>>?> rendering)
    {
        private Sound[]? all;
        private int next;

        public void Play()
        {
            if (all is null)
            {
                if (rendering() is not { } synthesized)
                {
                    return;
                }

#pragma warning disable RS0030 // Synthesized on a worker from the device's opening on, long done by the first play of a sound.
                all = Load(synthesized[name].GetAwaiter().GetResult());
#pragma warning restore RS0030
            }

            var voices = all;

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
