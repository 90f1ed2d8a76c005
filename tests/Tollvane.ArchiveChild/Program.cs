using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.Online.CloudSave;

namespace Tollvane.ArchiveChild;

/// <summary>
/// Archives one new payload after another into a data folder and reports each finished archive on stdout, until
/// it is killed; payloads are large enough that a kill often lands inside a write. In the "apply" mode it applies
/// two snapshots in turn instead (see <see cref="ApplyKillRun"/>), and in "backup" it writes backups (see <see cref="BackupKillRun"/>).
/// </summary>
public static class Program
{
    public const int PayloadCharacters = 256 * 1024;

    // A parent that died without killing us must not leave a loop filling the disk.
    public const int MaxArchives = 64;

    public static int Main(string[] args)
    {
        if (args.Length == 5 && args[0] == "apply")
        {
            return ApplyKillRun.Victim(args[1], args[2], args[3], args[4]);
        }

        if (args.Length == 4 && args[0] == "backup")
        {
            return BackupKillRun.Victim(args[1], args[2], args[3]);
        }

        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Tollvane.ArchiveChild DATA_FOLDER OWNER RUN | apply DATA_FOLDER OWNER A_FILE B_FILE");
            return 2;
        }

        AppPaths.Configure(args[0]);
        string owner = args[1];
        string run = args[2];
        char[] filler = new char[PayloadCharacters];
        for (int count = 0; count < MaxArchives; count++)
        {
            string stamp = run + ":" + count.ToString(CultureInfo.InvariantCulture);
            filler.AsSpan().Fill((char)('a' + (count % 26)));
            TollvaneBoardStore.Archive(stamp + new string(filler), owner);
            Console.Out.WriteLine(count.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        return 0;
    }
}
