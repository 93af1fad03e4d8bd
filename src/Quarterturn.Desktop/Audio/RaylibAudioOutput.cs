using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.Audio;

/// <summary>
/// Plays the game's clips through raylib's audio device. Each clip gets a small pool of voices (one sound
/// and aliases sharing its samples), so that shots of the same clip overlap. Without an audio device the
/// output logs one line and stays silent.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;
    private readonly Dictionary<AudioClip, Voices> pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> held = [];
    private readonly bool ready;

    public RaylibAudioOutput()
    {
        AlsaMessages.Quietly(Raylib.InitAudioDevice);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Write("audio: no audio device; the game runs silently");
        }
    }

    public bool IsReady => ready;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!ready || clip.samples.Length == 0 || volume <= 0f)
        {
            return;
        }
        if (!pools.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            pools[clip] = voices;
        }
        // A free voice if there is one, otherwise the one started longest ago.
        var chosen = voices.Next;
        for (var i = 0; i < voices.Sounds.Length; i++)
        {
            var index = (voices.Next + i) % voices.Sounds.Length;
            if (!Raylib.IsSoundPlaying(voices.Sounds[index]))
            {
                chosen = index;
                break;
            }
        }
        voices.Next = (chosen + 1) % voices.Sounds.Length;
        var sound = voices.Sounds[chosen];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Holds every voice that is playing (pause) or lets the held ones go on where they stood.</summary>
    public void SetPaused(bool paused)
    {
        if (!ready)
        {
            return;
        }
        if (!paused)
        {
            foreach (var sound in held)
            {
                Raylib.ResumeSound(sound);
            }
            held.Clear();
            return;
        }
        foreach (var voices in pools.Values)
        {
            foreach (var sound in voices.Sounds)
            {
                if (Raylib.IsSoundPlaying(sound))
                {
                    Raylib.PauseSound(sound);
                    held.Add(sound);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var voices in pools.Values)
        {
            for (var i = voices.Sounds.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices.Sounds[i]);
            }
            Raylib.UnloadSound(voices.Sounds[0]);
        }
        pools.Clear();
        if (ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static Voices Load(AudioClip clip)
    {
        var samples = clip.samples;
        var data = (float*)Raylib.MemAlloc((uint)(samples.Length * sizeof(float)));
        samples.AsSpan().CopyTo(new Span<float>(data, samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.sampleRate,
            SampleSize = 32,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = sound;
        for (var i = 1; i < sounds.Length; i++)
        {
            sounds[i] = Raylib.LoadSoundAlias(sound);
        }
        return new Voices(sounds);
    }

    private sealed class Voices(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;

        public int Next { get; set; }
    }
}
