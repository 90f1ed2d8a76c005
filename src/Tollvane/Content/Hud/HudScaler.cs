using System.Numerics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Content.Hud;

/// <summary>
/// Sizes and places the HUD at the player's UI scale (<see cref="Contains.UiScale"/>) by <see cref="HudLayout"/>,
/// and gives the dialogs the same scale. It lays out again when the scale changes or a button of the columns comes
/// or goes; the places effects fly to (the counters, the column's buttons, the quick buy) move with the pieces.
/// </summary>
public sealed class HudScaler : Behaviour
{
    private const float PixelsPerUnit = HudButtons.PixelsPerUnit;

    // A card built before the HUD (or without one) waits here for the scaler.
    private static Transform? s_pendingCard;
    private static HudScaler? s_current;

    private readonly Transform?[] _slots = new Transform?[HudLayout.Count];
    private readonly HudLayout _layout = new();
    private int _signature = -1;

    static HudScaler()
    {
        EngineState.AddResetHandler(() => (s_pendingCard, s_current) = (null, null));
    }

    public UIGameManager? hud;

    /// <summary>The strip's panel, stretched down over a second row of chips.</summary>
    public Transform? panel;

    /// <summary>The layout as last applied.</summary>
    public HudLayout Layout => _layout;

    /// <summary>The holder of one piece: its UI scale goes on the holder.</summary>
    public void Adopt(HudSlot slot, Transform holder) => _slots[(int)slot] = holder;

    public Transform? SlotOf(HudSlot slot) => _slots[(int)slot];

    /// <summary>The mission card's holder, built on its own canvas.</summary>
    public static void AdoptMissionCard(Transform holder)
    {
        if (s_current is { IsDestroyed: false } scaler)
        {
            scaler.Adopt(HudSlot.MissionCard, holder);
            scaler._signature = -1;
        }
        else
        {
            s_pendingCard = holder;
        }
    }

    protected override void Awake()
    {
        s_current = this;
        if (s_pendingCard is { IsDestroyed: false } card)
        {
            Adopt(HudSlot.MissionCard, card);
        }

        s_pendingCard = null;
    }

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
        }
    }

    /// <summary>Lays the HUD out again when the scale or the shown buttons changed since the last time.</summary>
    public void Refresh()
    {
        var scale = Contains.UiScale;
        var wheel = Shown(HudSlot.Wheel);
        var gift = Shown(HudSlot.Gift);
        var boost = Shown(HudSlot.CoinBoost);
        var signature = (scale << 3) | (wheel ? 1 : 0) | (gift ? 2 : 0) | (boost ? 4 : 0);
        if (signature == _signature)
        {
            return;
        }

        var scaleChanged = _signature >> 3 != scale;
        _signature = signature;
        _layout.Solve(scale / 100f, wheel, gift, boost);
        Apply();
        if (scaleChanged)
        {
            ScaleToFit.userScale = scale / 100f;
            Screen.PrepareDrawing();
        }
    }

    private bool Shown(HudSlot slot) =>
        _slots[(int)slot] is { } holder && holder.childCount > 0 && holder.GetChild(0).gameObject.activeSelf;

    private void Apply()
    {
        for (var i = 0; i < HudLayout.Count; i++)
        {
            if (_slots[i] is not { IsDestroyed: false } holder)
            {
                continue;
            }

            var slot = (HudSlot)i;
            var at = _layout.Centre(slot);
            var scale = _layout.Scale(slot);
            if (holder.gameObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.anchoredPosition = at;
            }
            else
            {
                holder.position = new Vector3(at / PixelsPerUnit, 0f);
            }

            holder.localScale = new Vector3(scale, scale, 1f);
        }

        if (panel is not null)
        {
            // The panel is drawn for the strip at 100 %: 82 pixels tall under the screen's top.
            const float top = 639f;
            var height = top - _layout.StripBottom;
            panel.position = new Vector3(panel.position.X, (top - (height / 2f)) / PixelsPerUnit, 0f);
            panel.localScale = new Vector3(panel.localScale.X, height / 82f, 1f);
        }

        MoveAnchors();
    }

    // Coins, diamonds and stars fly to these, the tutorial's hand points at them: they follow the pieces.
    private void MoveAnchors()
    {
        if (hud is null)
        {
            return;
        }

        Follow(hud._TransformHubDiamonds, HudSlot.Diamonds, -0.62f);
        Follow(hud._TransformHubCoca, HudSlot.Coca, -0.62f);
        Follow(hud.transform_shop_button, HudSlot.Shop, 0f);
        Follow(hud.transform_equipments_button, HudSlot.Equipment, 0f);
        Follow(hud.transform_speed_up_button, HudSlot.SpeedUp, 0f);
        Follow(hud.transform_touch_box, HudSlot.QuickBuy, 0f);
    }

    private void Follow(Transform? anchor, HudSlot slot, float offsetUnits)
    {
        if (anchor is null)
        {
            return;
        }

        var at = (_layout.Centre(slot) / PixelsPerUnit) + new Vector2(offsetUnits * _layout.Scale(slot), 0f);
        anchor.position = new Vector3(at, 0f);
    }
}
