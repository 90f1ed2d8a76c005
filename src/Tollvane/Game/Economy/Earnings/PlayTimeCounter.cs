using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;

namespace Tollvane.Game.Economy.Earnings;

/// <summary>Counts real seconds of play into the device's total, a whole second at a time.</summary>
public sealed class PlayTimeCounter : Behaviour
{
    private float _fraction;

    protected override void Update()
    {
        _fraction += Engine.Timing.Time.unscaledDeltaTime;
        if (_fraction < 1f)
        {
            return;
        }

        var whole = (int)_fraction;
        _fraction -= whole;
        var total = Preferences.GetInt(PlayStats.KeyTotalPlaySeconds, 0);
        Preferences.SetInt(PlayStats.KeyTotalPlaySeconds, total > int.MaxValue - whole ? int.MaxValue : Math.Max(total, 0) + whole);
    }
}
