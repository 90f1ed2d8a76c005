namespace Tollvane.GameCenter.Store;

/// <summary>Stores something under a newly drawn random code, drawing again while the code is taken.</summary>
internal static class FreshCode
{
    internal const int Attempts = 9;

    // A taken code is as likely as a guessed one, so nine in a row means a broken generator or store, never bad luck;
    // answering the last draw anyway would hand out a code that names nothing.
    internal static T Store<T>(Func<T> draw, Func<T, bool> tryStore, string what)
    {
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            var candidate = draw();
            if (tryStore(candidate))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException($"No free {what} was found in {Attempts} draws.");
    }
}
