using Tollvane.Engine.Logging;

namespace Tollvane.Engine.Audio;

/// <summary>
/// Sound effects and music by id. The game registers a clip for each of its sound ids at start-up and plays
/// them by id; switches and volumes apply to everything played afterwards.
/// </summary>
public static class Audio
{
    private static readonly Dictionary<int, AudioClip> s_sounds = [];
    private static readonly Dictionary<int, AudioClip> s_music = [];
    private static readonly HashSet<int> s_unknownSounds = [];
    private static readonly HashSet<int> s_unknownMusic = [];
    private static IAudioBackend s_backend = new NullAudioBackend();
    private static float s_musicVolume = 0.6f;
    private static bool s_musicEnabled = true;
    private static int s_currentMusic = -1;
    private static bool s_reportedSilent;

    /// <summary>The device sounds go to. Setting it stops the music of the one before.</summary>
    public static IAudioBackend Backend
    {
        get => s_backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_backend.StopMusic();
            s_backend = value;
            s_reportedSilent = false;
            s_currentMusic = -1;
        }
    }

    /// <summary>Volume of sound effects, 0 to 1.</summary>
    public static float soundVolume { get; set; } = 1f;

    public static bool soundEnabled { get; set; } = true;

    /// <summary>Volume of the music, 0 to 1; takes effect at once.</summary>
    public static float musicVolume
    {
        get => s_musicVolume;
        set
        {
            s_musicVolume = Math.Clamp(value, 0f, 1f);
            s_backend.SetMusicVolume(s_musicEnabled ? s_musicVolume : 0f);
        }
    }

    /// <summary>Mutes or unmutes the music; the track keeps its place.</summary>
    public static bool musicEnabled
    {
        get => s_musicEnabled;
        set
        {
            s_musicEnabled = value;
            s_backend.SetMusicVolume(value ? s_musicVolume : 0f);
        }
    }

    /// <summary>The id of the music last started, or -1.</summary>
    public static int CurrentMusic => s_currentMusic;

    public static void RegisterSound(int id, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        s_sounds[id] = clip;
    }

    public static void RegisterMusic(int id, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        s_music[id] = clip;
    }

    public static bool HasSound(int id) => s_sounds.ContainsKey(id);

    /// <summary>Plays the sound registered under <paramref name="id"/>; an unknown id is logged once and ignored.</summary>
    public static void PlaySound(int id, float volume = 1f, float pitch = 1f)
    {
        if (!soundEnabled || !Lookup(s_sounds, s_unknownSounds, id, "sound", out var clip) || !Audible())
        {
            return;
        }

        s_backend.PlaySound(clip, Math.Clamp(volume * soundVolume, 0f, 1f), pitch);
    }

    /// <summary>Starts the music registered under <paramref name="id"/>, looping; the same track already playing goes on.</summary>
    public static void PlayMusic(int id, bool loop = true)
    {
        if (id == s_currentMusic || !Lookup(s_music, s_unknownMusic, id, "music", out var clip))
        {
            return;
        }

        s_currentMusic = id;
        if (Audible())
        {
            s_backend.PlayMusic(clip, s_musicEnabled ? s_musicVolume : 0f, loop);
        }
    }

    public static void StopMusic()
    {
        s_currentMusic = -1;
        s_backend.StopMusic();
    }

    /// <summary>Called by the engine loop once a frame.</summary>
    public static void Update() => s_backend.Update();

    /// <summary>Forgets every clip and switch; for tests and shutdown.</summary>
    public static void Reset()
    {
        s_backend.StopMusic();
        s_sounds.Clear();
        s_music.Clear();
        s_unknownSounds.Clear();
        s_unknownMusic.Clear();
        s_currentMusic = -1;
        s_reportedSilent = false;
        soundVolume = 1f;
        soundEnabled = true;
        s_musicVolume = 0.6f;
        s_musicEnabled = true;
    }

    private static bool Lookup(Dictionary<int, AudioClip> table, HashSet<int> reported, int id, string kind, out AudioClip clip)
    {
        if (table.TryGetValue(id, out clip!))
        {
            return true;
        }

        if (reported.Add(id))
        {
            Log.Warning($"Audio: no {kind} clip is registered for id {id}; nothing is played.");
        }

        return false;
    }

    /// <summary>Logs, once per backend, that there is no device to play on; true while one is there.</summary>
    public static bool Audible()
    {
        if (s_backend.IsAvailable)
        {
            return true;
        }

        if (!s_reportedSilent)
        {
            s_reportedSilent = true;
            Log.Info("Audio: no audio device; sounds and music are silent.");
        }

        return false;
    }
}
