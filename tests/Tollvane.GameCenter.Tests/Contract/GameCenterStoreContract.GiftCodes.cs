/*
 * Sets out how a store must treat gift codes: one grant per account, a use limit that holds under
 * a race, and a limit on guessing. The tests add or issue codes through Store and redeem them for
 * new guest accounts. The race also opens further stores on the same records, to act as separate
 * instances.
 */
using Tollvane.GameCenter.Store;

namespace Tollvane.GameCenter.Tests.Contract;

public abstract partial class GameCenterStoreContract
{
    /// <summary>Trials of the race for one single-use code.</summary>
    protected virtual int RaceTrials => 100;

    [Fact]
    public void A_gift_code_grants_once_per_account_counts_its_uses_and_answers_each_refusal()
    {
        Store.AddGiftCode(new GiftCode("WELCOME100", 100, null, null, 0, false));
        // Adding a code that exists returns false and must not overwrite it: the grant below is
        // still 100, not 5.
        Assert.False(Store.AddGiftCode(new GiftCode("WELCOME100", 5, null, null, 0, false)));
        Store.AddGiftCode(new GiftCode("SPRINGFEST", 250, null, null, 0, true));
        // Expiry is set from the real clock and not from Now, because redeeming takes no time
        // argument.
        Store.AddGiftCode(new GiftCode("LAUNCHWEEK", 300, DateTimeOffset.UtcNow.AddDays(-1), null, 0, false));
        var user = Store.CreateGuestAccount(Now).UserId;

        // Full-width characters and outer spaces must lead to the same code as the plain
        // WELCOME100.
        var grant = Store.RedeemGiftCode(user, " ＷＥＬＣＯＭＥ１００ ");
        Assert.True(grant.Granted);
        Assert.Equal("{\"rewards\":{\"1\":100}}", grant.RewardJson);
        Assert.Equal((GiftCodeResult.AlreadyRedeemed, grant.TransactionKey), (Store.RedeemGiftCode(user, "welcome100").Result, grant.TransactionKey));
        // The repeated redeem did not count as a use.
        Assert.Equal(1, Store.FindGiftCode("WELCOME100")!.Uses);
        Assert.Equal(GiftCodeResult.Ended, Store.RedeemGiftCode(user, "SPRINGFEST").Result);
        Assert.Equal(GiftCodeResult.Expired, Store.RedeemGiftCode(user, "LAUNCHWEEK").Result);
        // The input must be treated as data; the lookup after it shows that the table still
        // exists.
        Assert.Equal(GiftCodeResult.NotFound, Store.RedeemGiftCode(user, "'; DROP TABLE gift_codes;--").Result);
        Assert.NotNull(Store.FindGiftCode("WELCOME100"));
        Assert.Throws<UnknownAccountException>(() => Store.RedeemGiftCode("gc_nobody", "WELCOME100"));

        var issued = Store.IssueGiftCode(40, 1, null);
        Assert.True(Store.RedeemGiftCode(user, GiftCodes.Group(issued.Code).ToLowerInvariant()).Granted);
        // A second account is needed here, since the first one has already redeemed the code.
        Assert.Equal(GiftCodeResult.UsageLimitReached, Store.RedeemGiftCode(Store.CreateGuestAccount(Now).UserId, issued.Code).Result);
    }

    [Fact]
    public void Sixty_four_accounts_racing_for_a_single_use_code_leave_exactly_one_grant_each_time()
    {
        var users = Enumerable.Range(0, 64).Select(_ => Store.CreateGuestAccount(Now).UserId).ToArray();
        var stores = Enumerable.Range(0, 4).Select(_ => Open()).ToArray();
        try
        {
            for (var trial = 0; trial < RaceTrials; trial++)
            {
                var code = Store.IssueGiftCode(10, maxUses: 1, expiresAt: null);
                var granted = 0;
                Parallel.For(0, users.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
                {
                    // The 64 users are spread over the four stores, 16 each, so the single use
                    // must be guarded in the shared records and not by a lock inside one store.
                    if (stores[i % stores.Length].RedeemGiftCode(users[i], code.Code).Granted)
                    {
                        Interlocked.Increment(ref granted);
                    }
                });

                Assert.True(granted == 1, $"trial {trial}: {granted} grants");
                Assert.Equal(1, Store.FindGiftCode(code.Code)!.Uses);
            }
        }
        finally
        {
            foreach (var store in stores)
            {
                store.Dispose();
            }
        }
    }

    [Fact]
    public void At_most_five_unknown_codes_in_ten_minutes_reach_the_code_table()
    {
        Store.AddGiftCode(new GiftCode("WELCOME100", 100, null, null, 0, false));
        var user = Store.CreateGuestAccount(Now).UserId;
        var other = Store.CreateGuestAccount(Now).UserId;
        // GUESS0 to GUESS4 are looked up and answer NotFound; the other 15 are turned away as
        // RateLimited.
        var answers = Enumerable.Range(0, 20).Select(i => Store.RedeemGiftCode(user, "GUESS" + i).Result).ToArray();

        Assert.Equal(5, answers.Count(static a => a == GiftCodeResult.NotFound));
        Assert.All(answers.Skip(5), static a => Assert.Equal(GiftCodeResult.RateLimited, a));
        // Once the limit is reached even a valid code is refused, while another account can still
        // redeem it, so the limit belongs to the account.
        Assert.Equal(GiftCodeResult.RateLimited, Store.RedeemGiftCode(user, "WELCOME100").Result);
        Assert.True(Store.RedeemGiftCode(other, "WELCOME100").Granted);
    }
}
