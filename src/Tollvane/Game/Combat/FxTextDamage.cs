using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Combat;

/// <summary>A damage number: pops from half size, rises one unit in half a second while it fades, and goes back to its pool.</summary>
public sealed class FxTextDamage : Behaviour
{
    public TextMesh? text_damage;

    public PoolEnums.PoolId PoolId = PoolEnums.PoolId.FxTextDamage;

    private readonly char[] _buffer = new char[CombatText.BufferLength];

    private Action? _returnToPool;

    // This number's own tweens, so that a restart stops them without searching every tween running.
    private Tween _scale;
    private Tween _rise;
    private Tween _fade;

    /// <summary>Seconds of the rise after which the number fades out, so a storm of hits thins instead of piling up.</summary>
    public const float FadeFrom = 0.25f;

    /// <summary>How far a number rises over its life.</summary>
    public const float Rise = 1f;

    public void Init(Vector3 position, ReadOnlySpan<char> text)
    {
        text_damage?.SetChars(text);
        Launch(position);
    }

    /// <summary>The number of (damage, unit), written through this label's own buffer.</summary>
    public void Init(Vector3 position, double damage, int damage_unit) =>
        Init(position, _buffer.AsSpan(0, CombatText.Write(_buffer, damage, damage_unit)));

    private void Launch(Vector3 position)
    {
        var target = transform;
        _scale.Kill();
        _rise.Kill();
        _fade.Kill();
        target.position = position;
        target.localScale = new Vector3(0.5f, 0.5f, 1f);
        _returnToPool ??= ReturnToPool;
        _scale = Tween.Scale(target, new Vector3(1f, 1f, 1f), 0.5f).SetEase(Ease.OutBack);
        _rise = Tween.MoveY(target, position.Y + Rise, 0.5f).OnComplete(_returnToPool);
        if (text_damage is not null)
        {
            text_damage.alpha = 1f;
            _fade = Tween.Fade(text_damage, 0f, 0.5f - FadeFrom).SetDelay(FadeFrom);
        }
    }

    private void ReturnToPool()
    {
        if (gameObject.activeSelf)
        {
            PoolExtension.SetPool(PoolId, transform);
        }
    }

    /// <summary>Sign-out: tweens stopped, back in the pool.</summary>
    public void ResetRuntimeStateForLogout()
    {
        _scale.Kill();
        _rise.Kill();
        _fade.Kill();
        ReturnToPool();
    }

    protected override void OnCloned(Component original)
    {
        _returnToPool = null;
        _scale = default;
        _rise = default;
        _fade = default;
    }
}
