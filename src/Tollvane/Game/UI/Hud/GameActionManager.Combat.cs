using System.Numerics;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.UI.Hud;

public sealed partial class GameActionManager
{
    /// <summary>A bullet of car level <paramref name="level"/> leaves <paramref name="position_start"/> at <paramref name="angle"/>.</summary>
    public void InstanceBullets(int level, int level_weapon, Vector3 position_start, string tag_enemy, Vector3 angle)
    {
        var tables = GameData.Instance?.BulletsData ?? ConfigTables.Current.BulletDataGroup;
        var data = tables.GetBullets(level);
        var taken = PoolManager.InstanceAwake()?.GetPools(data.BulletId, false);
        var bullet = taken?.GetComponent<BulletsBehaviour>();
        if (bullet is null)
        {
            return;
        }

        bullet.Init(position_start, angle, tag_enemy, level_weapon);
        bullet.Register();
        bullet.gameObject.SetActive(true);
    }

    public void InstanceMuzzle(Vector3 position, Vector3 localEulerAngles)
    {
        var flash = Take(PoolEnums.PoolId.Muzzle, position);
        if (flash is not null)
        {
            flash.localEulerAngles = localEulerAngles;
            flash.gameObject.SetActive(true);
        }
    }

    public void InstanceFxTextDamage(Vector3 position, ReadOnlySpan<char> text) => ShowNumber(PoolEnums.PoolId.FxTextDamage, position, text);

    public void InstanceFxCritTextDamage(Vector3 position, ReadOnlySpan<char> text) => ShowNumber(PoolEnums.PoolId.FxTextCritDamage, position, text);

    public void InstanceFxHitDamage(Vector3 position) => Play(PoolEnums.PoolId.FxExplodeNormalBullet, position);

    public void InstanceFxExplodeRocket(Vector3 position) => Play(PoolEnums.PoolId.FxRocketExplode, position);

    /// <summary>A virus bursts.</summary>
    public void InstanceFxExplodeVirus(Vector3 position) => Play(PoolEnums.PoolId.FxVirusExplode, position);

    /// <summary>A rock or a trap blows apart.</summary>
    public void InstanceFxExplodeTrap(Vector3 position) => Play(PoolEnums.PoolId.FxTrapExplode, position);

    /// <summary>A boss blows apart: the trap blast, three times the size.</summary>
    public void InstanceFxExplodeBoss(Vector3 position)
    {
        var blast = Take(PoolEnums.PoolId.FxTrapExplode, position);
        if (blast is not null)
        {
            blast.localScale = new Vector3(3f, 3f, 1f);
            blast.gameObject.SetActive(true);
        }
    }

    /// <summary>Damage numbers shown at once, per kind; a hit beyond them takes over the oldest.</summary>
    public const int MaxDamageNumbers = 48;

    // Numbers in the order they were shown; with the ring as long as the pool, the slot at the head is the oldest.
    private readonly FxTextDamage?[] _shownNumbers = new FxTextDamage?[MaxDamageNumbers];
    private readonly FxTextDamage?[] _shownCritNumbers = new FxTextDamage?[MaxDamageNumbers];
    private int _shownHead;
    private int _shownCritHead;

    private void ShowNumber(PoolEnums.PoolId pool, Vector3 position, ReadOnlySpan<char> text)
    {
        var crit = pool == PoolEnums.PoolId.FxTextCritDamage;
        var ring = crit ? _shownCritNumbers : _shownNumbers;
        ref var head = ref crit ? ref _shownCritHead : ref _shownHead;
        var number = PoolManager.InstanceAwake()?.GetPools(pool, true)?.GetComponent<FxTextDamage>();
        if (number is null)
        {
            number = ring[head];
            if (number is null || !number.gameObject.activeSelf)
            {
                return;
            }
        }

        ring[head] = number;
        head = (head + 1) % ring.Length;
        number.PoolId = pool;
        number.Init(Place(position, text, number.text_damage, head), text);
    }

    // Hits landing together take turns round a small pattern, so their numbers stand side by side rather than on
    // top of one another.
    private static readonly Vector2[] s_numberSpread =
    [
        new(0f, 0f), new(-0.8f, 0.35f), new(0.8f, 0.15f), new(-0.4f, -0.4f), new(0.45f, 0.6f), new(0.1f, -0.6f),
        new(-0.85f, -0.15f), new(0.75f, -0.45f),
    ];

    /// <summary>Width of a number's text per character and unit of size, generous so a clamped number never clips.</summary>
    private const float NumberAdvance = 0.62f;

    /// <summary>Farthest a number moves from its hit for the spread, per axis.</summary>
    private static readonly Vector2 s_numberSpreadReach = new(0.85f, 0.6f);

    /// <summary>Where a number of <paramref name="text"/> hit at <paramref name="position"/> shows: spread, and whole inside the view and between the kerbs.</summary>
    private static Vector3 Place(Vector3 position, ReadOnlySpan<char> text, Engine.Rendering.TextMesh? label, int turn)
    {
        var offset = s_numberSpread[turn % s_numberSpread.Length];
        var board = GameManager.Instance;
        if (board is null)
        {
            return new Vector3(position.X + offset.X, position.Y + offset.Y, position.Z);
        }

        // The hit is first brought in far enough that the whole spread pattern fits, so numbers at an edge still
        // stand apart.
        var size = label?.characterSize ?? 0.5f;
        var halfWidth = (text.Length * size * NumberAdvance / 2f) + s_numberSpreadReach.X;
        var left = MathF.Max(board.XPosition_Range_Camera.X, board.XPosition_Range_Road.X) + halfWidth;
        var right = MathF.Min(board.XPosition_Range_Camera.Y, board.XPosition_Range_Road.Y) - halfWidth;
        var x = left <= right ? Math.Clamp(position.X, left, right) : (left + right) / 2f;

        // The number rises by a unit and must still end below the strip.
        var top = MathF.Min(board.YPosition_Range_Camera.Y, board.YPosition_Hit_Ceiling) - FxTextDamage.Rise - size - s_numberSpreadReach.Y;
        var y = MathF.Min(position.Y, top);
        return new Vector3(x + offset.X, y + offset.Y, position.Z);
    }

    private static void Play(PoolEnums.PoolId pool, Vector3 position)
    {
        var effect = Take(pool, position);
        if (effect is not null)
        {
            effect.localScale = Vector3.One;
            effect.gameObject.SetActive(true);
        }
    }

    // Effects come inactive, so they start playing only once placed.
    private static Engine.Scenes.Transform? Take(PoolEnums.PoolId pool, Vector3 position)
    {
        var effect = PoolManager.InstanceAwake()?.GetPools(pool, false);
        if (effect is not null)
        {
            effect.position = position;
        }

        return effect;
    }
}
