using System.Collections.Concurrent;

namespace Tollvane.Kiln.Ui;

/// <summary>Screen changes asked for on any thread, carried out on the main thread by the screens' next update.</summary>
internal sealed class KilnUiQueue
{
    private readonly ConcurrentQueue<Action<KilnScreens>> _changes = new();

    public void Post(Action<KilnScreens> change) => _changes.Enqueue(change);

    public void Drain(KilnScreens screens)
    {
        while (_changes.TryDequeue(out var change))
        {
            change(screens);
        }
    }
}
