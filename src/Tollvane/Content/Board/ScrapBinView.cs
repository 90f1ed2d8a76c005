using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;

namespace Tollvane.Content.Board;

/// <summary>The delete house drawn as a scrap bin: the lid swings open while a car is dragged and the bin glows red under one.</summary>
public sealed class ScrapBinView : Behaviour, IDeleteHouseView
{
    private const float OpenAngle = 58f;

    public Transform? lid;

    public SpriteRenderer? glow;

    public bool is_open;

    public bool is_hover;

    /// <summary>The bin takes no car yet: it stays shut and never glows, so it does not invite a drop it would refuse.</summary>
    public bool is_locked;

    private float _angle;

    private float _glow;

    private float _gulp;

    public void Play() => is_open = true;

    public void Stop()
    {
        is_open = false;
        is_hover = false;
    }

    public void SetHover(bool hover) => is_hover = hover;

    public void SetLocked(bool locked) => is_locked = locked;

    /// <summary>A little gulp when a car goes in.</summary>
    public void Swallow() => _gulp = 1f;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var open = is_open && !is_locked;
        var hover = is_hover && !is_locked;
        var target = open ? OpenAngle : 0f;
        _angle += (target - _angle) * Math.Min(1f, dt * 14f);
        _glow += ((hover ? 1f : open ? 0.25f : 0f) - _glow) * Math.Min(1f, dt * 12f);
        _gulp = Math.Max(0f, _gulp - (dt * 4f));
        if (lid is not null)
        {
            lid.localEulerAngles = new Vector3(0f, 0f, _angle);
        }

        if (glow is not null)
        {
            var pulse = hover ? 0.85f + (0.15f * MathF.Sin(Time.time * 14f)) : 1f;
            glow.color = new Color(1f, 0.2f, 0.15f, _glow * 0.75f * pulse);
        }

        var squash = 1f + (MathF.Sin(_gulp * MathF.PI) * 0.12f);
        transform.localScale = new Vector3(squash, 2f - squash, 1f);
    }
}
