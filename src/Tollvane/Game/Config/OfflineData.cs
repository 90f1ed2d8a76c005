namespace Tollvane.Game.Config;

/// <summary>The share of the earning credited while the game was closed, by hours away.</summary>
public sealed class OfflineData : IConfigValidated
{
    private OfflineProperty[] _bands = [];
    private int _capHours;

    [ConfigNotEmpty]
    public OfflineProperty[] _OfflineProperties
    {
        get => _bands;
        init
        {
            _bands = value;
            _capHours = 0;
            foreach (var band in value)
            {
                _capHours = Math.Max(_capHours, band.Max_time);
            }
        }
    }

    /// <summary>
    /// The fraction of the band holding <paramref name="hours"/>: the last band seen that starts at or before it,
    /// walking no further than the first band that ends at or after it.
    /// </summary>
    public float GetPercentProfit(int hours)
    {
        var remembered = 0;
        for (var i = 0; i < _bands.Length; i++)
        {
            if (_bands[i].Min_Time <= hours)
            {
                remembered = i;
            }

            if (_bands[i].Max_time >= hours)
            {
                break;
            }
        }

        return _bands[remembered].PercentProfit / 100f;
    }

    /// <summary>The smaller of <paramref name="seconds"/> and the longest band's end in seconds.</summary>
    public double GetMaxSeconds(double seconds) => Math.Min((double)_capHours * 3600, seconds);

    void IConfigValidated.Validate(ConfigCheck check)
    {
        for (var i = 0; i < _bands.Length; i++)
        {
            var path = $"{nameof(_OfflineProperties)}[{i}]";
            check.Require(_bands[i].Max_time >= _bands[i].Min_Time, path + "." + nameof(OfflineProperty.Max_time),
                $"must be at least Min_Time {_bands[i].Min_Time} (found {_bands[i].Max_time})");
            if (i > 0)
            {
                check.Require(_bands[i].Min_Time == _bands[i - 1].Max_time, path + "." + nameof(OfflineProperty.Min_Time),
                    $"must be {_bands[i - 1].Max_time}, where the band before ends (found {_bands[i].Min_Time})");
                check.Require(_bands[i].PercentProfit >= _bands[i - 1].PercentProfit, path + "." + nameof(OfflineProperty.PercentProfit),
                    $"must be at least {_bands[i - 1].PercentProfit}: staying away longer never pays less (found {_bands[i].PercentProfit})");
            }
        }
    }

    public sealed class OfflineProperty
    {
        [ConfigRange(0)]
        public int Min_Time { get; init; }

        [ConfigRange(0)]
        public int Max_time { get; init; }

        [ConfigRange(0, 100)]
        public int PercentProfit { get; init; }
    }
}
