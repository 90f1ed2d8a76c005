using System.Globalization;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.UI;

namespace Tollvane.App;

/// <summary>Shows the frame rate, averaged over a quarter second so the number can be read.</summary>
public sealed class FpsLabel : Behaviour
{
    private const float Window = 0.25f;

    private Text? _label;
    private float _elapsed;
    private int _frames;
    private int _shown = -1;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        _frames++;
        if (_elapsed < Window || _label is null)
        {
            return;
        }

        var fps = (int)MathF.Round(_frames / _elapsed);
        _elapsed = 0f;
        _frames = 0;

        // A new text only when the number changes, so a steady frame rate allocates nothing.
        if (fps != _shown)
        {
            _shown = fps;
            _label.text = fps.ToString(CultureInfo.InvariantCulture) + " fps";
        }
    }
}
