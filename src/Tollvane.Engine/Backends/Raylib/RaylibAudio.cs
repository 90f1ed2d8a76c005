/*
 * Turns clips into native raylib sounds on first play and streams at most one piece of music at a
 * time. The device is opened on construction, and when it is not ready the play calls return
 * without doing anything. A loaded sound is remembered twice: on the clip's BackendHandle, so
 * later plays skip the conversion, and in a list that Dispose walks to unload it. Update has to be
 * called regularly while music plays, which the window backend does in each DrawFrame, even when
 * minimised.
 */
using Tollvane.Engine.Audio;
using Tollvane.Engine.Logging;
using RL = Raylib_cs.Raylib;
using RlMusic = Raylib_cs.Music;
using RlSound = Raylib_cs.Sound;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Plays clips through the default audio device. Each clip gets a few voices so that quick repeats overlap
/// instead of cutting each other off; music is streamed from an in-memory WAV so it can loop.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    private const int VoicesPerClip = 4;

    private readonly List<Voices> _loaded = [];
    private RlMusic? _music;
    private byte[]? _musicData;
    private float _musicVolume;

    public RaylibAudio()
    {
        RL.InitAudioDevice();
        IsAvailable = RL.IsAudioDeviceReady();
    }

    public bool IsAvailable { get; }

    public void PlaySound(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable)
        {
            return;
        }

        // A handle that is null or of another type counts as not loaded, so the first play of a
        // clip pays for its conversion.
        var voices = clip.BackendHandle as Voices ?? Load(clip);
        var sound = voices.Next();
        RL.SetSoundVolume(sound, volume);
        RL.SetSoundPitch(sound, pitch);
        RL.PlaySound(sound);
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable)
        {
            return;
        }

        StopMusic();

        // The stream decodes from these bytes for as long as it plays and does not copy them, so they stay
        // pinned and referenced until the stream is unloaded.
        var wav = WavEncoder.Encode(clip, pinned: true);
        var music = RL.LoadMusicStreamFromMemory(".wav", wav);
        // No frames means the stream failed to load. The earlier music has already been stopped by
        // then, so silence follows.
        if (music.FrameCount == 0)
        {
            Log.Error($"Audio: the music '{clip.name}' could not be streamed; it is skipped.");
            return;
        }

        music.Looping = loop;
        _music = music;
        _musicData = wav;
        _musicVolume = volume;
        RL.SetMusicVolume(music, volume);
        RL.PlayMusicStream(music);
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        // Music is only set once the device is ready, so this needs no check of IsAvailable.
        if (_music is { } music)
        {
            RL.SetMusicVolume(music, volume);
        }
    }

    public void StopMusic()
    {
        if (_music is { } music)
        {
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);
            _music = null;
            _musicData = null;
        }
    }

    public void Update()
    {
        if (_music is { } music)
        {
            // Refills the stream's buffers with the next decoded part; without it the music runs
            // dry.
            RL.UpdateMusicStream(music);
        }
    }

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }

        // Stream and sounds are unloaded while the device is still open; closing it comes last.
        StopMusic();
        foreach (var voices in _loaded)
        {
            voices.Unload();
        }

        _loaded.Clear();
        RL.CloseAudioDevice();
    }

    private unsafe Voices Load(AudioClip clip)
    {
        var pcm = new short[clip.samples];
        var data = clip.Data;
        for (var i = 0; i < pcm.Length; i++)
        {
            // Clamping keeps louder samples from wrapping round in the cast: 1.5 becomes 32767, -1
            // becomes -32767 and 0.5 becomes 16383.
            pcm[i] = (short)(Math.Clamp(data[i], -1f, 1f) * short.MaxValue);
        }

        RlSound main;
        // The pin need only last for this call, as raylib copies the samples into its own buffer.
        fixed (short* samples = pcm)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            main = RL.LoadSoundFromWave(wave);
        }

        var voices = new Voices(main);
        clip.BackendHandle = voices;
        _loaded.Add(voices);
        return voices;
    }

    private sealed class Voices
    {
        private readonly RlSound[] _sounds = new RlSound[VoicesPerClip];
        private int _next;

        public Voices(RlSound main)
        {
            _sounds[0] = main;
            for (var i = 1; i < _sounds.Length; i++)
            {
                // An alias shares the first sound's samples but has its own playback position,
                // volume and pitch.
                _sounds[i] = RL.LoadSoundAlias(main);
            }
        }

        public RlSound Next()
        {
            var sound = _sounds[_next];
            // Voices are taken in turn, 0, 1, 2, 3, then 0 again, so a fifth quick play restarts
            // the first voice.
            _next = (_next + 1) % _sounds.Length;
            return sound;
        }

        public void Unload()
        {
            // Aliases go first, because the samples they share are freed with sound 0.
            for (var i = 1; i < _sounds.Length; i++)
            {
                RL.UnloadSoundAlias(_sounds[i]);
            }

            RL.UnloadSound(_sounds[0]);
        }
    }
}
