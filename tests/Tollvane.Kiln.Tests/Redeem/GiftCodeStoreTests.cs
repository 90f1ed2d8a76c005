/*
 * Checks how the SQLite game center store redeems gift codes: what typed text still matches a
 * code, which refusal each state gives, and how uses, expiry and the guessing lock are counted.
 * Each test gets a fresh database seeded with four codes and a clock that moves only when
 * advanced, so time limits are tested to the second. Redemptions mostly use a new guest each time,
 * because both the once-only rule and the lock are kept per account.
 */
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Tests.Fakes;

namespace Tollvane.Kiln.Tests.Redeem;

public sealed class GiftCodeStoreTests : IDisposable
{
    private static readonly DateTimeOffset s_now = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();
    private readonly ManualTimeProvider _clock = new(s_now);
    private readonly SqliteGameCenterStore _store;

    public GiftCodeStoreTests()
    {
        _store = SqliteGameCenterStore.Open(_folder.Sub("gc.db"));
        // The store must read the manual clock before any redemption, or expiry and lock times
        // would follow real time.
        _store.Clock = _clock;
        _store.AddGiftCode(new GiftCode("WELCOME100", 100, null, null, 0, false));
        _store.AddGiftCode(new GiftCode("MERGE500", 500, null, 1000, 0, false));
        // This code expired a day before the test clock's start, while the next one has no expiry
        // and is refused for its ended flag alone.
        _store.AddGiftCode(new GiftCode("LAUNCHWEEK", 300, s_now.AddDays(-1), null, 0, false));
        _store.AddGiftCode(new GiftCode("SPRINGFEST", 250, null, null, 0, true));
    }

    public void Dispose()
    {
        // The store closes first so its file is free when the folder is deleted.
        _store.Dispose();
        _folder.Dispose();
    }

    private string Guest() => _store.CreateGuestAccount(s_now).UserId;

    /// <summary>
    /// Outer white space, letter case and full-width forms are forgiven. A line break or zero-width
    /// character inside the code, a direction mark in front or a stray quote makes it a different,
    /// unknown code.
    /// </summary>
    public static TheoryData<string, GiftCodeResult> Typed => new()
    {
        { "WELCOME100", GiftCodeResult.Granted },
        { "  welcome100\t", GiftCodeResult.Granted },
        { "ＷＥＬＣＯＭＥ１００", GiftCodeResult.Granted },
        { "   ", GiftCodeResult.NotFound },
        { "WELCOME100\n", GiftCodeResult.Granted },
        { "WELCOME\n100", GiftCodeResult.NotFound },
        { "WELCOME\u200B100", GiftCodeResult.NotFound },
        { "\u200FWELCOME100", GiftCodeResult.NotFound },
        { "WELCOME100\"", GiftCodeResult.NotFound },
        { "WELCOME100\\", GiftCodeResult.NotFound },
        { "WELCOME100'", GiftCodeResult.NotFound },
        { "'; DROP TABLE gift_codes;--", GiftCodeResult.NotFound },
        { "WELCOME100' OR '1'='1", GiftCodeResult.NotFound },
        { new string('A', 64), GiftCodeResult.NotFound },
        { new string('A', 65), GiftCodeResult.NotFound },
        { new string('A', 63) + "😀", GiftCodeResult.NotFound },
        { "LAUNCHWEEK", GiftCodeResult.Expired },
        { "SPRINGFEST", GiftCodeResult.Ended },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void A_code_is_found_trimmed_upper_cased_and_folded_and_nothing_else_reaches_a_code(string typed, GiftCodeResult expected)
    {
        Assert.Equal(expected, _store.RedeemGiftCode(Guest(), typed).Result);
        // The granted rows all spell WELCOME100, so its count is 1 for them and stays 0 for every
        // refusal.
        Assert.Equal(expected == GiftCodeResult.Granted ? 1 : 0, _store.FindGiftCode("WELCOME100")!.Uses);
        // The table and its rows must survive the row that carries SQL text.
        Assert.NotNull(_store.FindGiftCode("SPRINGFEST"));
    }

    [Fact]
    public void A_grant_names_its_reward_and_key_and_the_account_gets_it_once()
    {
        var user = Guest();
        var grant = _store.RedeemGiftCode(user, "MERGE500");
        Assert.True(grant.Granted);
        Assert.Matches("^rdm_[0-9a-f]{32}$", grant.TransactionKey);
        Assert.Equal("{\"rewards\":{\"1\":500}}", grant.RewardJson);

        // A repeat returns the first grant's key and leaves the use count at 1; another account
        // can still redeem the same code.
        var again = _store.RedeemGiftCode(user, "merge500");
        Assert.Equal(GiftCodeResult.AlreadyRedeemed, again.Result);
        Assert.Equal(grant.TransactionKey, again.TransactionKey);
        Assert.Equal(1, _store.FindGiftCode("MERGE500")!.Uses);
        Assert.True(_store.RedeemGiftCode(Guest(), "MERGE500").Granted);
    }

    [Fact]
    public void Issued_codes_are_80_random_bits_in_Crockford_groups_and_read_as_Crockford()
    {
        // Sixteen characters from a 32-symbol alphabet carry 16 x 5 = 80 bits. The pattern leaves
        // out I, L, O and U.
        var issued = _store.IssueGiftCode(40, maxUses: 2, expiresAt: null);
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{16}$", issued.Code);
        Assert.NotEqual(issued.Code, _store.IssueGiftCode(40, 2, null).Code);
        string grouped = GiftCodes.Group(issued.Code);
        Assert.Matches("^([0-9A-Z]{4}-){3}[0-9A-Z]{4}$", grouped);

        // O typed for 0, I or L for 1, in lower case and with the hyphens.
        string misread = grouped.Replace('0', 'O').Replace('1', 'l').ToLowerInvariant();
        // Both spellings reach the same code and use up its two uses, so a third guest meets the
        // limit.
        Assert.True(_store.RedeemGiftCode(Guest(), misread).Granted);
        Assert.True(_store.RedeemGiftCode(Guest(), grouped).Granted);
        Assert.Equal(GiftCodeResult.UsageLimitReached, _store.RedeemGiftCode(Guest(), issued.Code).Result);
    }

    [Fact]
    public void Expiry_holds_to_the_second_by_the_game_centers_clock()
    {
        var code = _store.IssueGiftCode(10, null, s_now.AddHours(1));
        // One second before expiry the code still grants; two seconds later, one second past
        // expiry, it is refused.
        _clock.Advance(TimeSpan.FromHours(1) - TimeSpan.FromSeconds(1));
        Assert.True(_store.RedeemGiftCode(Guest(), code.Code).Granted);
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(GiftCodeResult.Expired, _store.RedeemGiftCode(Guest(), code.Code).Result);
    }

    [Fact]
    public void Five_unknown_codes_lock_the_account_for_fifteen_minutes_and_no_other()
    {
        var user = Guest();
        var other = Guest();
        // The clock stands still here, so all five misses fall in one window and the lock starts
        // at the test's start time.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(GiftCodeResult.NotFound, _store.RedeemGiftCode(user, "GUESS" + i).Result);
        }

        Assert.Equal(GiftCodeResult.RateLimited, _store.RedeemGiftCode(user, "WELCOME100").Result);
        Assert.True(_store.RedeemGiftCode(other, "WELCOME100").Granted);
        // The one use is the other account's; the locked attempt with a valid code counted
        // nothing.
        Assert.Equal(0, _store.FindGiftCode("WELCOME100")!.Uses - 1);

        // The lock lives in the game center: a new connection sees it.
        using (var reopened = SqliteGameCenterStore.Open(_folder.Sub("gc.db")))
        {
            reopened.Clock = _clock;
            // At 14:59 the account is still locked and at 15:00 it is free, so attempts refused
            // during the lock do not prolong it.
            _clock.Advance(TimeSpan.FromMinutes(15) - TimeSpan.FromSeconds(1));
            Assert.Equal(GiftCodeResult.RateLimited, reopened.RedeemGiftCode(user, "WELCOME100").Result);
        }

        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(_store.RedeemGiftCode(user, "WELCOME100").Granted);
    }

    [Fact]
    public void Refusals_spread_wider_than_ten_minutes_never_lock()
    {
        var user = Guest();
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal(GiftCodeResult.NotFound, _store.RedeemGiftCode(user, "GUESS" + i).Result);
            // Five misses in a row span 4 x 2.6 = 10.4 minutes, so no ten-minute window holds more
            // than four.
            _clock.Advance(TimeSpan.FromMinutes(2.6));
        }

        Assert.True(_store.RedeemGiftCode(user, "WELCOME100").Granted);
    }
}
