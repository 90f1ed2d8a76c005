using Tollvane.Engine.Scenes;
using Tollvane.Online.Core;

namespace Tollvane.Online.CloudSave;

/// <summary>Writes a local backup every ten minutes of play and once more on a clean quit.</summary>
public sealed class TollvaneBackupDriver : Behaviour
{
    public const float BackupIntervalSeconds = 600f;

    private float _playedSinceBackup;

    /// <summary>Play time counted towards the next backup, in real seconds.</summary>
    public float PlayedSinceBackup => _playedSinceBackup;

    protected override void Update()
    {
        _playedSinceBackup += Engine.Timing.Time.unscaledDeltaTime;
        if (_playedSinceBackup >= BackupIntervalSeconds)
        {
            _playedSinceBackup = 0f;
            Backup("backup_interval");
        }
    }

    protected override void OnApplicationQuit() => Backup("application_quit");

    private static void Backup(string reason)
    {
        // The board record and the last saves reach the store first, so the backup is the state being left.
        TollvaneCloudGateway.FlushPending();
        TollvaneSaveFiles.WriteBackup(reason);
    }
}
