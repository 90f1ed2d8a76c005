using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;

namespace Tollvane.Game.UI.Hud;

public sealed partial class UIGameManager
{
    /// <summary>The diamond counter's anchor: where diamond flights land.</summary>
    public Transform? _TransformHubDiamonds;

    /// <summary>The object shaken when diamonds arrive.</summary>
    public Transform? transform_diamonds;

    public Vector3 GetPositionHubDiamonds() => _TransformHubDiamonds?.position ?? transform.position;

    /// <summary>A short shake of the diamond counter as diamonds land.</summary>
    public void FxShakeDiamonds()
    {
        if (transform_diamonds is null)
        {
            return;
        }

        Tween.Complete(transform_diamonds.gameObject, true);
        Tween.ShakeScale(transform_diamonds, 0.1f, new Vector3(0.2f, 0.2f, 0f)).SetTarget(transform_diamonds.gameObject);
    }
}
