using System.Globalization;
using Tollvane.Engine.Storage;

namespace Tollvane.TestChild;

/// <summary>
/// Modes a test runs in a child process it then kills: each mode loops over real writes and reports every
/// completed step on stdout, so the test knows what must have reached the disk.
/// </summary>
public static class Program
{
    public const int PreferenceKeys = 20;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "prefs-writer")
        {
            RunPreferenceWriter(args[1]);
            return 0;
        }

        if (args.Length == 3 && args[0] == "prefs-save-once")
        {
            return SaveOnce(args[1], args[2]);
        }

        Console.Error.WriteLine("usage: Tollvane.TestChild prefs-writer STORE_FILE | prefs-save-once STORE_FILE VALUE");
        return 2;
    }

    /// <summary>Writes "value" once and prints what the save said: "saved", or the sentence of its failure.</summary>
    private static int SaveOnce(string path, string value)
    {
        using var store = new SqlitePreferenceStore(path);
        store.SetString("value", value);
        try
        {
            store.Save();
            Console.Out.WriteLine("saved");
        }
        catch (PreferenceSaveException failure)
        {
            Console.Out.WriteLine(failure.Message);
        }

        return 0;
    }

    /// <summary>Saves round after round where every key holds the round number; a torn save would mix rounds.</summary>
    private static void RunPreferenceWriter(string path)
    {
        using var store = new SqlitePreferenceStore(path);
        var round = store.GetInt("round");
        while (true)
        {
            round++;
            store.SetInt("round", round);
            for (var k = 0; k < PreferenceKeys; k++)
            {
                store.SetString("key" + k.ToString(CultureInfo.InvariantCulture), "round-" + round.ToString(CultureInfo.InvariantCulture));
            }

            store.Save();
            Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
