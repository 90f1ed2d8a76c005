/*
 * Checks that the sound manager passes the game's sound and music settings on to the static Audio
 * layer, whose backend is swapped for a recorder of volumes and music starts. The constructor
 * registers one clip both as the merge sound and as the background track. Dispose installs a null
 * backend and resets Audio, because that static state outlives the test.
 */
using Tollvane.Engine.Audio;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Tests.Game.Core;

[Collection(StaticStateCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingAudio _device = new();

    public SoundManagerTests()
    {
        Audio.Reset();
        Audio.Backend = _device;
        var clip = new AudioClip("beep", new float[64]);
        Audio.RegisterSound((int)AudioEnums.SoundId.MergeCompleted, clip);
        Audio.RegisterMusic((int)AudioEnums.MusicId.Background, clip);
    }

    public void Dispose()
    {
        Audio.Backend = new NullAudioBackend();
        Audio.Reset();
        _host.Dispose();
    }

    [Fact]
    public void Sounds_play_at_the_game_volume_only_while_sound_is_on()
    {
        SoundManager.RefreshSettings();
        SoundManager.PlaySound(AudioEnums.SoundId.MergeCompleted);
        SoundManager.PlaySound(AudioEnums.SoundId.None);
        Contains.IsSoundOn = false;
        SoundManager.PlaySound(AudioEnums.SoundId.MergeCompleted);

        // Three calls leave one entry: neither the None call nor the one made with sound off
        // reaches the device.
        Assert.Equal([VariablesEnums.VolumeSoundPlayer], _device.Sounds);
    }

    [Fact]
    public void Music_off_mutes_the_track_and_switching_it_on_resumes_it()
    {
        Contains.IsMusicOn = false;
        SoundManager.RefreshSettings();
        SoundManager.PlayMusic(AudioEnums.MusicId.Background);
        Assert.Equal(0f, _device.MusicVolume);

        Contains.IsMusicOn = true;
        SoundManager.RefreshSettings();
        Assert.Equal(VariablesEnums.VolumeMusicPlayer, _device.MusicVolume);
        // One start in total: switching music on changes the volume and does not start the track
        // again.
        Assert.Equal(1, _device.MusicStarts);

        SoundManager.PlayMusic(AudioEnums.MusicId.None);
        Assert.Equal(-1, Audio.CurrentMusic);
    }

    [Fact]
    public void Music_starts_at_the_game_volume_before_the_settings_are_applied()
    {
        Contains.IsMusicOn = true;
        // A leftover volume unlike the game's own, so a start that passed it on would show up in
        // the recorder.
        Audio.musicVolume = 0.2f;
        SoundManager.PlayMusic(AudioEnums.MusicId.Background);
        SoundManager.PlayMusic(AudioEnums.MusicId.Background);

        Assert.Equal(VariablesEnums.VolumeMusicPlayer, _device.MusicVolume);
        // Asking for the track that already plays does not restart it.
        Assert.Equal(1, _device.MusicStarts);
    }

    private sealed class RecordingAudio : IAudioBackend
    {
        public List<float> Sounds { get; } = [];

        /// <summary>
        /// Starts at -1, which no test expects, so a muted 0 proves the device was really told.
        /// </summary>
        public float MusicVolume { get; private set; } = -1f;

        public int MusicStarts { get; private set; }

        public bool IsAvailable => true;

        public void PlaySound(AudioClip clip, float volume, float pitch) => Sounds.Add(volume);

        public void PlayMusic(AudioClip clip, float volume, bool loop)
        {
            MusicStarts++;
            MusicVolume = volume;
        }

        public void SetMusicVolume(float volume) => MusicVolume = volume;

        public void StopMusic()
        {
        }

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }
}
