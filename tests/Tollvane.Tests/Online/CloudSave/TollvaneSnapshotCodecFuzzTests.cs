/*
 * Feeds damaged copies of a full sample snapshot to TollvaneSnapshotCodec and checks that each one
 * ends as accepted, as the JSON parser's own error or as a known snapshot code. Outcome sorts the
 * results for both tests. The first runs 1400 rounds and groups the outcomes by kind of damage;
 * the second repeats a property name at each depth the fuzzer reports. Both seeds are constants.
 */
using System.Text.Json;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.Online.CloudSave;

public sealed class TollvaneSnapshotCodecFuzzTests
{
    /// <summary>
    /// Whole codes only; those that end in a member name are matched by prefix in IsCode. A code
    /// found in neither place escapes Outcome as an exception and fails the round, so a new code
    /// has to be added here.
    /// </summary>
    private static readonly HashSet<string> s_codes =
    [
        "SNAPSHOT_VERSION", "SNAPSHOT_VERSION_UNSUPPORTED", "SNAPSHOT_OWNER", "SNAPSHOT_OWNER_MISSING", "SNAPSHOT_TIMESTAMP",
        "SNAPSHOT_INTEGER", "SNAPSHOT_INTEGER_RANGE", "SNAPSHOT_NONNEGATIVE", "SNAPSHOT_BALANCE", "SNAPSHOT_PROGRESS",
        "SNAPSHOT_UNLOCK_LENGTH", "SNAPSHOT_MAP_SIZE", "SNAPSHOT_BOOLEAN", "SNAPSHOT_LEDGER", "SNAPSHOT_LEDGER_KEY",
        "SNAPSHOT_LEGACY_SHAPE", "SNAPSHOT_TOO_LARGE", "BOARD_SHAPE", "BOARD_SIZE", "BOARD_BOX", "BOARD_PENDING", "BOARD_PENDING_BOX",
    ];

    /// <summary>
    /// Normalises the outcome of one damaged payload to a word: "ok", "parser", or the code. Anything else thrown
    /// fails the test, as does an accepted payload that is not valid afterwards.
    /// </summary>
    public static string Outcome(string text)
    {
        try
        {
            var normalized = TollvaneSnapshotCodec.Normalize(text, SnapshotSamples.Owner);
            TollvaneSnapshotCodec.Validate(normalized);
            return "ok";
        }
        catch (JsonException)
        {
            return "parser";
        }
        catch (InvalidDataException error) when (IsCode(error.Message))
        {
            return error.Message;
        }
    }

    /// <summary>
    /// Both prefixes are 16 characters long, so the length test asks for at least one character of
    /// member name: "SNAPSHOT_OBJECT_wallet" counts, a bare "SNAPSHOT_OBJECT_" does not.
    /// </summary>
    public static bool IsCode(string message) =>
        s_codes.Contains(message)
        || (message.StartsWith("SNAPSHOT_OBJECT_", StringComparison.Ordinal) && message.Length > 16)
        || (message.StartsWith("SNAPSHOT_STRING_", StringComparison.Ordinal) && message.Length > 16);

    [Fact]
    public void Damaged_payloads_raise_only_the_parsers_error_or_a_snapshot_code()
    {
        var fuzzer = new SnapshotFuzzer(SnapshotSamples.Full(), seed: 20261224);
        // Kinds enter as rounds produce them, so the lookups after the loop also fail if a kind
        // never came up.
        var seen = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        for (int round = 0; round < 1400; round++)
        {
            var (kind, text) = fuzzer.Next(round);
            string outcome;
            try
            {
                outcome = Outcome(text);
            }
            catch (Exception error)
            {
                // Outcome has already absorbed the parser's error and the known codes, so whatever
                // arrives here is a failure. The round, the kind and the text are added because
                // the bare exception would not tell which payload raised it.
                throw new Xunit.Sdk.XunitException($"round {round} ({kind}) threw {error.GetType().Name}: {error.Message}\n{SnapshotFuzzer.Describe(text)}");
            }

            if (!seen.TryGetValue(kind, out var outcomes))
            {
                seen[kind] = outcomes = [];
            }

            outcomes.Add(outcome);
        }

        // Damage that breaks the JSON itself is the parser's to report; the rest reaches the codes.
        Assert.Equal(["parser"], seen["duplicate"]);
        Assert.Equal(["parser"], seen["truncate"]);
        Assert.DoesNotContain("ok", seen["deep"]);
        Assert.DoesNotContain("ok", seen["huge"]);
        Assert.Contains("SNAPSHOT_TOO_LARGE", seen["huge"]);
        Assert.Contains("SNAPSHOT_BALANCE", seen["balance"]);
        Assert.Contains("parser", seen["swap"]);
        // Adds the distinct outcomes of both kinds, one seen in both counting twice. More than ten
        // shows that the damage reaches many different rules.
        Assert.True(seen["swap"].Count + seen["remove"].Count > 10, string.Join(", ", seen["swap"].Concat(seen["remove"])));
    }

    [Fact]
    public void A_repeated_name_is_refused_at_every_depth()
    {
        var fuzzer = new SnapshotFuzzer(SnapshotSamples.Full(), seed: 7);
        var depths = fuzzer.Depths.ToList();
        // Without this an empty list of depths would let the loop pass with nothing checked.
        Assert.True(depths.Count >= 3, "the sample has nested objects");
        foreach (int depth in depths)
        {
            string text = fuzzer.DuplicateAtDepth(depth);
            Assert.Equal("parser", Outcome(text));
        }
    }
}
