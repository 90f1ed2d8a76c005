using System.Diagnostics;
using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.PurchaseChild;

/// <summary>
/// The store's side of a crash run: pays purchases, keeps each verified transaction open until the game finishes it
/// as handled, and after every restart of the game delivers again all that is open, as the desktop SDK does after
/// its bootstrap. The game is killed at seeded points along pay → verify → ledger → finish.
/// </summary>
public sealed class PurchaseCrashRun
{
    private readonly string _childDll;
    private readonly string _dataFolder;
    private readonly string _assetsFolder;
    private readonly List<(string Key, int Diamonds, string Payload)> _paid = [];
    private readonly List<string> _open = [];

    public PurchaseCrashRun(string childDll, string dataFolder, string assetsFolder)
    {
        _childDll = childDll;
        _dataFolder = dataFolder;
        _assetsFolder = assetsFolder;
    }

    /// <summary>Game starts that ended in a kill.</summary>
    public int Kills { get; private set; }

    /// <summary>Diamonds the store sold in all.</summary>
    public int DiamondsPaid => _paid.Sum(static p => p.Diamonds);

    public IReadOnlyList<string> PaidKeys => [.. _paid.Select(static p => p.Key)];

    /// <summary>
    /// Kills the game at <paramref name="kills"/> seeded points, each start delivering what is open and then paying
    /// up to three new purchases; one last clean start delivers the rest.
    /// </summary>
    public void Run(int seed, int kills)
    {
        var random = new Random(seed);
        var stepsPerPurchase = Program.Points.Length;
        for (var k = 0; k < kills; k++)
        {
            var purchases = random.Next(1, 4);
            var killAt = random.Next(1, ((_open.Count + purchases) * stepsPerPurchase) + 1);
            for (var p = 0; p < purchases; p++)
            {
                Pay(random);
            }

            if (StartAndDeliver(killAt))
            {
                Kills++;
            }
        }

        StartAndDeliver(0);
        if (_open.Count > 0)
        {
            throw new InvalidOperationException(_open.Count + " transactions are still open after a clean start.");
        }
    }

    /// <summary>One purchase, the game killed at step <paramref name="killAt"/> of its path, then a clean start.</summary>
    public void RunOnePurchaseKilledAt(int killAt)
    {
        Pay(new Random(killAt));
        if (StartAndDeliver(killAt))
        {
            Kills++;
        }

        StartAndDeliver(0);
        if (_open.Count > 0)
        {
            throw new InvalidOperationException(_open.Count + " transactions are still open after a clean start.");
        }
    }

    /// <summary>What the store file of the game holds now: diamonds and ledger entries.</summary>
    public (int Diamonds, List<string> Ledger) ReadGameStore()
    {
        using var store = new SqlitePreferenceStore(Path.Combine(_dataFolder, Program.StoreFile));
        var previous = Preferences.Store;
        Preferences.Store = store;
        try
        {
            return (store.GetInt("PlayerDiamonds"), TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedTransactionsKey));
        }
        finally
        {
            Preferences.Store = previous;
        }
    }

    private void Pay(Random random)
    {
        var key = "txn_" + random.Next().ToString("x8", CultureInfo.InvariantCulture) + _paid.Count.ToString("x24", CultureInfo.InvariantCulture);
        var (product, baseDiamonds) = random.Next(3) switch
        {
            0 => ("small_diamonds_packs", 60),
            1 => ("medium_diamonds_packs", 190),
            _ => ("big_diamonds_pack_2", 700),
        };
        var extra = random.Next(2) == 0 ? baseDiamonds : 0;
        var reward = extra > 0 ? "{\"rewards\":{\"1\":" + extra.ToString(CultureInfo.InvariantCulture) + "}}" : "{}";
        var payload = Json.Object("transactionKey", key, "productId", product, "rewardJson", reward, "authorityMode", "DIRECT_GAMECENTER", "source", "purchase");
        _paid.Add((key, baseDiamonds + extra, payload));
        _open.Add(key);
    }

    /// <summary>Starts the game, delivers every open transaction; true when the game was killed on the way.</summary>
    private bool StartAndDeliver(int killAt)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(_childDll);
        info.ArgumentList.Add(_dataFolder);
        info.ArgumentList.Add(_assetsFolder);
        info.ArgumentList.Add(killAt.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(info) ?? throw new InvalidOperationException("The game process did not start.");
        _ = child.StandardError.ReadToEndAsync();
        if (child.StandardOutput.ReadLine() != "ready")
        {
            child.WaitForExit();
            return Killed(child);
        }

        foreach (var key in _open.ToArray())
        {
            child.StandardInput.WriteLine(_paid.Find(p => p.Key == key).Payload);
            child.StandardInput.Flush();
            if (!ReadUntilHandled(child))
            {
                child.WaitForExit();
                return Killed(child);
            }
        }

        child.StandardInput.WriteLine("quit");
        child.StandardInput.Flush();
        child.WaitForExit();
        return Killed(child);
    }

    // Finishes reported before a kill count: the store heard them.
    private bool ReadUntilHandled(Process child)
    {
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line == "handled")
            {
                return true;
            }

            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == "finish" && parts[2] == bool.TrueString)
            {
                _open.Remove(parts[1]);
            }
        }

        return false;
    }

    private static bool Killed(Process child) => child.ExitCode != 0;
}
