using Tollvane.Engine.Native;

namespace Tollvane.Kiln.Cloud;

/// <summary>
/// The game's snapshot provider as the SDK sees it: the callback object handed to "setSnapshotProvider", called by
/// literal method name. Each call blocks the calling SDK thread while the game answers on its main thread. A call
/// the game itself failed (the dispatcher wraps what it threw) is a refusal; a time-out stays a plain error, to be
/// tried again. Once the SDK instance is <paramref name="leaving"/>, a call waiting for the game ends at once with
/// <see cref="OperationCanceledException"/>. A board part-way through a change is neither: it is
/// <see cref="KilnBoardBusyException"/>, to be asked again shortly.
/// </summary>
internal sealed class KilnGameSide(NativeProxy provider, CancellationToken leaving)
{
    /// <summary>The game's reason when it cannot build or apply while its board is changing.</summary>
    public const string BoardBusyCode = "BOARD_TRANSACTION_BUSY";

    public string Build()
    {
        try
        {
            return provider.Call<string>(leaving, "buildSnapshot") ?? string.Empty;
        }
        catch (InvalidOperationException exception) when (IsBoardBusy(exception))
        {
            throw new KilnBoardBusyException(exception);
        }
    }

    public string Migrate(string dataJson) => Guarded(() => provider.Call<string>(leaving, "migrateSnapshot", dataJson) ?? string.Empty);

    public bool TryApply(string expectedLocalJson, string dataJson) =>
        Guarded(() => provider.Call<bool>(leaving, "tryApplySnapshot", expectedLocalJson, dataJson));

    public bool HasPersistableData(string dataJson) => Guarded(() => provider.Call<bool>(leaving, "hasPersistableData", dataJson));

    /// <summary>The innermost message: for the save code a fixed code such as "SNAPSHOT_OWNER", not the dispatcher's wrapper.</summary>
    public static string ReasonOf(Exception exception)
    {
        var inner = exception;
        while (inner.InnerException is not null)
        {
            inner = inner.InnerException;
        }

        return inner.Message;
    }

    private static bool IsBoardBusy(Exception exception) =>
        string.Equals(ReasonOf(exception), BoardBusyCode, StringComparison.Ordinal);

    // A guarded apply builds first, so a busy board reaches it too: that is a "not now", never a refusal.
    private static T Guarded<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch (InvalidOperationException exception) when (IsBoardBusy(exception))
        {
            throw new KilnBoardBusyException(exception);
        }
        catch (InvalidOperationException exception) when (exception.InnerException is not null)
        {
            throw new KilnSnapshotRejectedException(ReasonOf(exception), exception);
        }
    }
}
