using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Game.Economy.Shop;

/// <summary>"Level up!" rising from an upgraded picture in the shop, then hiding itself.</summary>
public sealed class FxLevelUp : Behaviour
{
    public const float RiseSeconds = 0.35f;

    /// <summary>One world unit of rise in the dialog's pixels.</summary>
    public float rise = 58f;

    public Text? label;

    private RectTransform? _rect;
    private Vector2 _start;
    private float _elapsed;

    /// <summary>Starts the rise from the centre of <paramref name="at"/>, drawn in the same layer.</summary>
    public void Show(Transform at)
    {
        ArgumentNullException.ThrowIfNull(at);
        _rect ??= GetComponent<RectTransform>();
        transform.SetParent(at.parent, false);
        transform.SetAsLastSibling();
        var source = at.GetComponent<RectTransform>();
        _start = source?.anchoredPosition ?? Vector2.Zero;
        if (_rect is not null)
        {
            _rect.anchoredPosition = _start;
        }

        if (label is not null)
        {
            label.text = ApplicationLanguage.GetText("Text_label_level_up_upgrade");
        }

        _elapsed = 0f;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        var t = Math.Clamp(_elapsed / RiseSeconds, 0f, 1f);
        if (_rect is not null)
        {
            _rect.anchoredPosition = _start + new Vector2(0f, rise * (1f - ((1f - t) * (1f - t))));
        }

        if (label is not null)
        {
            label.color = label.color.WithAlpha(t < 0.7f ? 1f : Math.Max(0f, (1f - t) / 0.3f));
        }

        if (t >= 1f && PoolExtension.SetPool(PoolEnums.PoolId.FxLevelUp, transform) is null)
        {
            gameObject.SetActive(false);
        }
    }
}
