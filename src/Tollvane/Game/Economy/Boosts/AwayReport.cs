using Tollvane.Engine.Timing;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>
/// What the timers did while the game was shut, as their reconciliation at start found it before saving the
/// result: boosts that ran out or still run, spins and packs that came due. The welcome-back dialog lists it once;
/// a report belongs to one run of the game scene, so a later start never shows an earlier one's lines.
/// </summary>
public sealed class AwayReport
{
    /// <summary>More lines than the welcome-back dialog has rows for are not kept.</summary>
    public const int MaxLines = 6;

    private readonly List<AwayLine> _lines = new(MaxLines);

    /// <summary>The lines found so far, in the order the timers reconciled.</summary>
    public IReadOnlyList<AwayLine> Lines => _lines;

    /// <summary>Set once the lines were shown and paid for: nothing is added after that.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Called with the report each time a line is added.</summary>
    public event Action<AwayReport>? Changed;

    /// <summary>Adds a line unless the report was closed or is full.</summary>
    public void Add(AwayLine line)
    {
        if (IsClosed || _lines.Count >= MaxLines)
        {
            return;
        }

        _lines.Add(line);
        Changed?.Invoke(this);
    }

    /// <summary>The report has been shown: its lines are dropped and no new ones are taken.</summary>
    public void Close()
    {
        IsClosed = true;
        _lines.Clear();
    }

    /// <summary>Adds <paramref name="line"/> to this run's report, which the welcome-back dialog holds; without the dialog it is dropped.</summary>
    public static void Note(AwayLine? line)
    {
        if (line is { } found)
        {
            OfflineManager.InstanceAwake()?._AwayReport.Add(found);
        }
    }

    /// <summary>The line for a countdown of <paramref name="stored"/> seconds that reconciled to <paramref name="left"/>; none when nothing ran.</summary>
    public static AwayLine? Countdown(AwayLine.What ended, AwayLine.What running, int stored, int left)
    {
        if (stored <= 0)
        {
            return null;
        }

        return left <= 0 ? new AwayLine(ended, stored) : new AwayLine(running, left);
    }

    /// <summary>
    /// True when a wait of <paramref name="period"/> seconds from the stored time came to its end between the
    /// last-online time and now; a clock set back makes it false.
    /// </summary>
    public static bool CameDueWhileAway(string stored, int period)
    {
        if (!Helper.TryParseUtcTime(stored, out var since) || !Helper.TryParseUtcTime(PlayerData._LastTimeOnline, out var left))
        {
            return false;
        }

        var due = since.AddSeconds(period);
        return left < due && due <= Time.UtcNow;
    }
}
