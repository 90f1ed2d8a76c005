using System.Diagnostics;
using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.GameCenter.Store;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;
using Tollvane.Sdk;

namespace Tollvane.RedeemChild;

/// <summary>
/// The game center's side of a crash run: issues single-use codes, redeems them for the player (the use is counted
/// before the game hears of it), and after every restart of the game answers again each grant the game's ledger does
/// not list, as the desktop SDK does when the cloud save does not list it. The game is killed at seeded points.
/// </summary>
public sealed class RedeemCrashRun : IDisposable
{
    private readonly string _childDll;
    private readonly string _dataFolder;
    private readonly string _assetsFolder;
    private readonly SqliteGameCenterStore _store;
    private readonly string _account;
    private readonly List<GiftCodeRedemption> _granted = [];
    private readonly List<string> _codes = [];

    public RedeemCrashRun(string childDll, string dataFolder, string assetsFolder)
    {
        _childDll = childDll;
        _dataFolder = dataFolder;
        _assetsFolder = assetsFolder;
        _store = SqliteGameCenterStore.Open(Path.Combine(dataFolder, "gamecenter.db"));
        _account = _store.CreateGuestAccount(DateTimeOffset.UnixEpoch).UserId;
    }

    /// <summary>Game starts that ended in a kill.</summary>
    public int Kills { get; private set; }

    public int DiamondsGranted => _granted.Sum(static g => g.Diamonds);

    public IReadOnlyList<string> GrantedKeys => [.. _granted.Select(static g => g.TransactionKey)];

    /// <summary>How many of the issued codes the game center counts as used.</summary>
    public int CodesConsumed => _codes.Count(code => _store.FindGiftCode(code)!.Uses == 1);

    public int CodesIssued => _codes.Count;

    public void Run(int seed, int kills)
    {
        var random = new Random(seed);
        for (var k = 0; k < kills; k++)
        {
            var redeems = random.Next(1, 4);
            for (var r = 0; r < redeems; r++)
            {
                Redeem(random);
            }

            var steps = (Unconfirmed().Count + OpenReceipts()) * Program.Points.Length;
            if (StartAndAnswer(random.Next(1, steps + 1)))
            {
                Kills++;
            }
        }

        StartAndAnswer(0);
        if (Unconfirmed().Count > 0 || OpenReceipts() > 0)
        {
            throw new InvalidOperationException("grants are still unconfirmed after a clean start");
        }
    }

    public void RunOneRedeemKilledAt(int killAt)
    {
        Redeem(new Random(killAt));
        if (StartAndAnswer(killAt))
        {
            Kills++;
        }

        StartAndAnswer(0);
    }

    /// <summary>What the game's store file holds now: diamonds and redeem ledger.</summary>
    public (int Diamonds, List<string> Ledger) ReadGameStore()
    {
        using var store = new SqlitePreferenceStore(Path.Combine(_dataFolder, Program.StoreFile));
        var previous = Preferences.Store;
        Preferences.Store = store;
        try
        {
            return (store.GetInt("PlayerDiamonds"), TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedRedeemsKey));
        }
        finally
        {
            Preferences.Store = previous;
        }
    }

    public void Dispose() => _store.Dispose();

    private void Redeem(Random random)
    {
        var code = _store.IssueGiftCode(random.Next(1, 1000), maxUses: 1, expiresAt: null);
        _codes.Add(code.Code);
        var grant = _store.RedeemGiftCode(_account, GiftCodes.Group(code.Code));
        if (!grant.Granted)
        {
            throw new InvalidOperationException("a fresh code was refused: " + grant.Result);
        }

        _granted.Add(grant);
    }

    private List<GiftCodeRedemption> Unconfirmed()
    {
        var ledger = ReadGameStore().Ledger;
        return [.. _granted.Where(g => !ledger.Contains(g.TransactionKey))];
    }

    private int OpenReceipts()
    {
        var folder = Path.Combine(_dataFolder, TollvaneRedeemJournal.RecoveryFolderName);
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Length : 0;
    }

    // Starts the game, answers every grant its ledger lacks; true when the game was killed on the way.
    private bool StartAndAnswer(int killAt)
    {
        var unconfirmed = Unconfirmed();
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
            return child.ExitCode != 0;
        }

        foreach (var grant in unconfirmed)
        {
            child.StandardInput.WriteLine(Json.Object("ok", true, "errorCode", "", "message", "ok", "authorityMode", "DIRECT_GAMECENTER",
                "transactionKey", grant.TransactionKey, "redeem_id", grant.RedeemId, "rewardJson", grant.RewardJson));
            child.StandardInput.Flush();
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null and not "handled")
            {
            }

            if (line is null)
            {
                child.WaitForExit();
                return child.ExitCode != 0;
            }
        }

        child.StandardInput.WriteLine("quit");
        child.StandardInput.Flush();
        child.WaitForExit();
        return child.ExitCode != 0;
    }
}
