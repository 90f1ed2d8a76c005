using Tollvane.Engine.Native;

namespace Tollvane.Sdk;

public static partial class NimbraSdkKiln
{
    /// <summary>
    /// The cloud save's view of the game's snapshot provider. The bridge calls it on its own threads; each call runs
    /// the provider on the main thread and blocks the caller until it is done or the dispatch time-out passes.
    /// An absent provider behaves as one with nothing to offer. A caller that cancels its call (an SDK instance that
    /// is ending) stops waiting at once with <see cref="OperationCanceledException"/>.
    /// </summary>
    internal sealed class SnapshotProxy(NimbraSdkSnapshotProvider? provider) : NativeProxy(KilnSnapshotProviderInterface)
    {
        private readonly NimbraSdkSnapshotProvider? _provider = provider;

        protected override object? Invoke(string method, ReadOnlySpan<object?> args) => Invoke(method, args, CancellationToken.None);

        protected override object? Invoke(string method, ReadOnlySpan<object?> args, CancellationToken cancellation)
        {
            switch (method)
            {
                case "buildSnapshot":
                    NativeArguments.ExpectCount(args, 0, method);
                    return BuildSnapshot(cancellation);
                case "migrateSnapshot":
                    NativeArguments.ExpectCount(args, 1, method);
                    return MigrateSnapshot(Text(args, 0, method), cancellation);
                case "tryApplySnapshot":
                    NativeArguments.ExpectCount(args, 2, method);
                    return NativeArguments.Box(TryApplySnapshot(Text(args, 0, method), Text(args, 1, method), cancellation));
                case "applySnapshot":
                    NativeArguments.ExpectCount(args, 1, method);
                    ApplySnapshot(Text(args, 0, method), cancellation);
                    return null;
                case "hasPersistableData":
                    NativeArguments.ExpectCount(args, 1, method);
                    return NativeArguments.Box(HasPersistableData(Text(args, 0, method), cancellation));
                default:
                    throw UnknownMethod(method, args);
            }
        }

        private string BuildSnapshot(CancellationToken cancellation)
        {
            string? snapshot = null;
            RunOnMainThread(() => snapshot = _provider?.BuildSnapshot(), "Kiln main-thread snapshot build timed out.", cancellation);
            return string.IsNullOrWhiteSpace(snapshot)
                ? throw new InvalidOperationException("Snapshot provider returned an empty snapshot.")
                : snapshot;
        }

        private string MigrateSnapshot(string dataJson, CancellationToken cancellation)
        {
            string? migrated = null;
            RunOnMainThread(() => migrated = _provider?.MigrateSnapshot(dataJson), "Kiln main-thread snapshot migration timed out.", cancellation);
            return string.IsNullOrWhiteSpace(migrated)
                ? throw new InvalidOperationException("Snapshot migration returned an empty snapshot.")
                : migrated;
        }

        // Compare and apply are one step on the main thread, so no game change can slip in between.
        private bool TryApplySnapshot(string expectedLocalJson, string dataJson, CancellationToken cancellation)
        {
            var applied = false;
            RunOnMainThread(
                () =>
                {
                    if (_provider is { } target && string.Equals(target.BuildSnapshot(), expectedLocalJson, StringComparison.Ordinal))
                    {
                        target.ApplySnapshot(dataJson);
                        applied = true;
                    }
                },
                "Kiln guarded snapshot apply timed out.",
                cancellation);
            return applied;
        }

        private void ApplySnapshot(string dataJson, CancellationToken cancellation) =>
            RunOnMainThread(() => _provider?.ApplySnapshot(dataJson), "Kiln main-thread snapshot apply timed out.", cancellation);

        private bool HasPersistableData(string dataJson, CancellationToken cancellation)
        {
            var persistable = false;
            RunOnMainThread(
                () => persistable = _provider?.HasPersistableData(dataJson) ?? false,
                "Kiln main-thread snapshot data check timed out.",
                cancellation);
            return persistable;
        }

        private static void RunOnMainThread(Action work, string timeoutMessage, CancellationToken cancellation)
        {
            if (!KilnMainThreadDispatcher.TryEnqueueBlocking(work, KilnMainThreadDispatcher.DispatchTimeoutMs, cancellation))
            {
                throw new InvalidOperationException(timeoutMessage);
            }
        }

        // The bridge may pass an absent text; the provider sees empty text instead.
        private static string Text(ReadOnlySpan<object?> args, int index, string method) =>
            NativeArguments.GetString(args, index, method) ?? string.Empty;
    }
}
