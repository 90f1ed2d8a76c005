/*
 * Repeats two-device and account-switching scenarios a hundred times against one game center file
 * and counts the cycles that go wrong. The first test makes both devices diverge under skewed
 * clocks, resolves the conflict each way in turn and checks that the losing save can still be
 * found. The second switches one device between two accounts and compares its game with the
 * signed-in account's cloud save. Counting instead of asserting inside the loop lets a failure
 * show how often it happened.
 */
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Tests.Fakes;

namespace Tollvane.Kiln.Tests.Reliability;

/// <summary>
/// Classes in one xUnit collection run one after another, which keeps tests that touch static state
/// apart.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TwoDeviceCycleTests : IDisposable
{
    private const int Cycles = 100;
    private static readonly TimeSpan[] s_skews = [TimeSpan.Zero, TimeSpan.FromHours(24), TimeSpan.FromHours(-24)];

    private readonly TempFolder _folder = new();

    [Fact]
    public void Offline_changes_on_both_devices_always_meet_on_the_sheet_whatever_the_clocks_say()
    {
        var gc = _folder.Sub("gc.db");
        using var a = new KilnDevice(_folder.Sub("a"), gc);
        a.Bootstrap();
        a.Game.Play();
        a.SaveNow();
        using var b = new KilnDevice(_folder.Sub("b"), gc);
        b.Bootstrap();
        b.Bridge.UseAccountCode(a.Bridge.Account!.AccountCode);
        b.Idle();
        using var store = SqliteGameCenterStore.Open(gc);
        int found = 0, wrongAutomatic = 0, retrievable = 0;

        for (var cycle = 0; cycle < Cycles; cycle++)
        {
            // A's skew changes every cycle and B's every third, so nine cycles cover all nine
            // pairs. Cycle 5, for example, sets A to -24 h and B to +24 h.
            a.Clock.SetWallOffset(s_skews[cycle % 3]);
            b.Clock.SetWallOffset(s_skews[(cycle / 3) % 3]);
            a.Game.Play(1, cycle);
            b.Game.Play(1, cycle + 1000);
            // A uploads first, which leaves B's save based on an older revision. Both texts are
            // taken before the choice, since choosing the cloud overwrites B's game.
            a.SaveNow();
            var aText = a.Game.Build();
            var bText = b.Game.Build();
            b.SaveNow();
            found += b.Bridge.IsConflictOpen ? 1 : 0;

            var keepB = cycle % 2 == 0;
            if (keepB)
            {
                b.Bridge.ChooseThisDevice();
            }
            else
            {
                b.Bridge.ChooseCloudSave();
            }

            b.Idle();
            var notChosen = keepB ? aText : bText;
            // The losing save lands in different places: keeping B replaces A's upload in the
            // cloud, which archives it there, while taking the cloud makes B's game archive its
            // own save.
            retrievable += (keepB ? store.ReadArchivedSnapshots(a.UserId).Any(s => s.SnapshotJson == notChosen) : b.Game.Archived.Contains(notChosen)) ? 1 : 0;

            // A changed nothing since its upload: its next start must take the cloud without asking.
            a.Restart();
            var cloud = store.ReadSnapshot(a.UserId)!.SnapshotJson;
            // A cycle counts as wrong if A asks at all, or starts with a save other than the
            // cloud's.
            wrongAutomatic += a.Bridge.IsConflictOpen || a.Game.Build() != cloud ? 1 : 0;
        }

        Assert.Equal((Cycles, 0, Cycles), (found, wrongAutomatic, retrievable));
    }

    [Fact]
    public void Signing_out_and_in_as_another_account_a_hundred_times_shows_nothing_of_the_first()
    {
        var gc = _folder.Sub("gc.db");
        using var device = new KilnDevice(_folder.Sub("d"), gc);
        device.Bootstrap();
        device.Game.Play(2, 777);
        device.SaveNow();
        var codeA = device.Bridge.Account!.AccountCode;
        var codeAUser = device.UserId;
        using var other = new KilnDevice(_folder.Sub("o"), gc);
        other.Bootstrap();
        other.Game.Play(1, 5);
        other.SaveNow();
        var codeB = other.Bridge.Account!.AccountCode;
        using var store = SqliteGameCenterStore.Open(gc);
        var leaks = 0;

        for (var cycle = 0; cycle < Cycles; cycle++)
        {
            device.Call("signOut");
            device.Restart();
            // The device begins on the first account, so even cycles go to the other one and every
            // cycle is a real switch.
            device.Bridge.UseAccountCode(cycle % 2 == 0 ? codeB : codeA);
            device.Idle();
            // What the game shows is exactly the signed-in account's cloud save, and only that account's.
            var signedIn = cycle % 2 == 0 ? other.UserId : codeAUser;
            // The save text includes its owner's id, so progress kept under the wrong account
            // shows as a difference too.
            leaks += device.UserId != signedIn || device.Game.Build() != store.ReadSnapshot(signedIn)!.SnapshotJson ? 1 : 0;
        }

        Assert.Equal(0, leaks);
    }

    public void Dispose() => _folder.Dispose();
}
