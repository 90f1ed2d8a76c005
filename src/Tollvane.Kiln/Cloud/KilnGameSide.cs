using Tollvane.Engine.Native;

namespace Tollvane.Kiln.Cloud;

/// <summary>
/// The game's snapshot provider as the SDK sees it: the callback object handed to "setSnapshotProvider", called by
/// literal method name. Each call blocks the calling SDK thread while the game answers on its main thread. A call
/// the game itself failed (the dispatcher wraps what it threw) is a refusal; a time-out stays a plain error, to be
/// tried again.
/// </summary>
internal sealed class KilnGameSide(NativeProxy provider)
{
    public string Build() => provider.Call<string>("buildSnapshot") ?? string.Empty;

    public string Migrate(string dataJson) => Guarded(() => provider.Call<string>("migrateSnapshot", dataJson) ?? string.Empty);

    public bool TryApply(string expectedLocalJson, string dataJson) => Guarded(() => provider.Call<bool>("tryApplySnapshot", expectedLocalJson, dataJson));

    public bool HasPersistableData(string dataJson) => Guarded(() => provider.Call<bool>("hasPersistableData", dataJson));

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

    private static T Guarded<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch (InvalidOperationException exception) when (exception.InnerException is not null)
        {
            throw new KilnSnapshotRejectedException(ReasonOf(exception), exception);
        }
    }
}
