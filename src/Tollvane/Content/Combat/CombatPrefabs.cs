/*
 * Builds the combat templates in code, as object trees with their components already wired
 * together. Enemy builders start with EnemyRoot for the physics parts, add their own behaviour,
 * then call Finish for the picture, hit flash, health bar and label; that order matters because
 * Finish looks up what EnemyRoot added. Bullets are assembled in one method that branches on the
 * level. Blast effects start from Effect and attach Burst, Ring and Flare children, which CombatFx
 * later animates, so the sizes and lifetimes set here are the inputs to its formulas.
 */
using System.Numerics;
using Tollvane.Content.Common;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using static Tollvane.Content.Common.SceneParts;

namespace Tollvane.Content.Combat;

/// <summary>The templates the combat pools copy: every enemy variant, the bullets of each car level, the effects and numbers.</summary>
public static class CombatPrefabs
{
    /// <summary>Car levels whose bullets are rockets, and their blast radius: 1.2 at level 5 up to 1.7 at level 30.</summary>
    public static bool IsRocketLevel(int level) => level % 5 == 0;

    /// <summary>
    /// The division is on integers, so the radius grows in steps of 0.1 per five levels: level 15
    /// gives 1.2 + 2 * 0.1 = 1.4.
    /// </summary>
    public static float ExplodeRadius(int level) => 1.2f + ((level / 5) - 1) * 0.1f;

    public static GameObject Virus(EnemyEnums.VirusEnemyId id, EnemyData data)
    {
        // Names count from 1 while the art index and variant use the id as it is, so id 0 becomes
        // "Virus-1".
        var root = EnemyRoot("Virus-" + ((int)id + 1), 0.42f, out var view);
        var enemy = root.AddComponent<VirusEnemy>();
        enemy._VirusEnemyId = id;
        enemy.animation_controller = view;
        Finish(root, enemy, data, view, CombatArt.Virus((int)id), EnemyView.Motion.Wobble, 1f, (int)id);
        return root;
    }

    public static GameObject Rock(EnemyEnums.RockEnemyId id, EnemyData data)
    {
        var root = EnemyRoot("Rock-" + ((int)id + 1), 0.48f, out var view);
        var enemy = root.AddComponent<RockEnemy>();
        enemy._RockEnemyId = id;
        // Higher ids are drawn larger, id 2 at 1.24, but the scale goes on the Body child only, so
        // the collider on the root keeps its 0.48 radius.
        Finish(root, enemy, data, view, CombatArt.Rock((int)id), EnemyView.Motion.Roll, 1f + ((int)id * 0.12f), (int)id);
        return root;
    }

    public static GameObject Trap(EnemyEnums.TrapEnemyId id, EnemyData data)
    {
        var root = EnemyRoot("Trap-" + ((int)id + 1), 0.5f, out var view);
        var enemy = root.AddComponent<TrapEnemy>();
        enemy._TrapEnemyId = id;
        enemy.animation_controller = view;
        // Motions repeat in threes by id: 0 and 3 spin, 1 and 4 pulse, 2 and 5 bob.
        var motion = ((int)id % 3) switch
        {
            0 => EnemyView.Motion.Spin,
            1 => EnemyView.Motion.Pulse,
            _ => EnemyView.Motion.Bob,
        };
        Finish(root, enemy, data, view, CombatArt.Trap((int)id), motion, 1.05f, (int)id);
        return root;
    }

    public static GameObject Boss(EnemyEnums.BossEnemyId id, EnemyData data)
    {
        var root = EnemyRoot("Boss-" + ((int)id + 1), 1.35f, out var view);
        var enemy = root.AddComponent<BossEnemy>();
        enemy._BossEnemyId = id;
        Finish(root, enemy, data, view, CombatArt.Boss((int)id), EnemyView.Motion.Boss, 1f, (int)id);
        // Has to follow Finish, which creates view.body. As a child of the body the core inherits
        // its movement and scale, and its order places it above the picture (+0) but below the hit
        // flash (+3).
        var core = Sprite(view.body!.gameObject, "Core", CombatArt.BossCore(), CombatSorting.Enemy + 2);
        core.transform.localPosition = new Vector3(0f, -0.08f, 0f);
        view.core = core.transform;
        return root;
    }

    /// <summary>
    /// Rockets and normal bullets differ in behaviour class, art and flame, and share the data and
    /// cast size set at the end. The paint colour reaches normal bullets only; rockets keep the
    /// colours of their own art.
    /// </summary>
    public static GameObject Bullet(int level, BulletsData data, Color paint)
    {
        var root = GameObject.CreateTemplate("Bullet-" + level);
        BulletsBehaviour bullet;
        if (IsRocketLevel(level))
        {
            var rocket = root.AddComponent<RockBullet>();
            rocket.size_explode = ExplodeRadius(level);
            bullet = rocket;
            var flame = Child(root, "Flame").AddComponent<ParticleSystem>();
            flame.transform.localPosition = new Vector3(0f, -0.32f, 0f);
            flame.sprite = CombatArt.Dot();
            flame.sortingOrder = CombatSorting.Bullet - 1;
            // A looping system with no burst and a steady rate gives a continuous trail. At 40
            // particles a second living 0.1 to 0.18 seconds, roughly four to seven are alive at
            // once.
            flame.loop = true;
            flame.burstCount = 0;
            flame.emissionRate = 40f;
            flame.duration = 1f;
            flame.lifetime = new Vector2(0.1f, 0.18f);
            flame.speed = new Vector2(1.5f, 3f);
            flame.direction = 270f;
            flame.spread = 40f;
            flame.startSize = new Vector2(0.18f, 0.3f);
            flame.endSizeFactor = 0.1f;
            flame.startColor = Color.FromHex(0xFFD86B);
            flame.endColor = Color.FromHex(0xFF4A1C, 0f);
            // The flame is not listed in a CombatFx, so this component holds it in order to start
            // it when the bullet is enabled.
            root.AddComponent<PlayOnEnable>().systems = [flame];
            var body = Sprite(root, "Body", CombatArt.Rocket(), CombatSorting.Bullet + 1);
            body.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
            bullet.sprite_renderer = body;
        }
        else
        {
            bullet = root.AddComponent<NormalBullet>();
            var body = Sprite(root, "Body", CombatArt.Bullet(), CombatSorting.Bullet);
            // Moves the paint 30% of the way to white, so a channel at 0 becomes 0.3 and one at 1
            // stays 1.
            body.color = Color.Lerp(paint, Color.white, 0.3f);
            bullet.sprite_renderer = body;
        }

        bullet.BulletsProperty = data;
        bullet.box_cast_size_renderer = new Vector2(0.3f, 0.6f);
        return root;
    }

    public static GameObject Muzzle()
    {
        var root = GameObject.CreateTemplate("Muzzle");
        var fx = root.AddComponent<CombatFx>();
        fx.pool = PoolEnums.PoolId.Muzzle;
        // With the flare fading over the first third of life, the flash is visible for about 0.03
        // seconds. The ring stays null and bursts stays empty, which CombatFx accepts.
        fx.life = 0.09f;
        fx.flare = Flare(root, Color.FromHex(0xFFF1B8), CombatSorting.Effect);
        fx.flare_size = 0.7f;
        return root;
    }

    public static GameObject DamageNumber(bool crit)
    {
        var root = GameObject.CreateTemplate(crit ? "CritNumber" : "DamageNumber");
        var number = root.AddComponent<FxTextDamage>();
        // The pool id has to agree with the kind of number built, since critical and ordinary
        // numbers use separate pools.
        number.PoolId = crit ? PoolEnums.PoolId.FxTextCritDamage : PoolEnums.PoolId.FxTextDamage;
        var text = root.AddComponent<TextMesh>();
        text.characterSize = crit ? 0.52f : 0.38f;
        text.color = crit ? Color.FromHex(0xFF9F1C) : Color.FromHex(0xFFFFFF);
        text.outlineWidth = 0f;
        // Critical numbers sort one step higher, so they stay readable where the two overlap.
        text.sortingOrder = CombatSorting.Number + (crit ? 1 : 0);
        number.text_damage = text;
        return root;
    }

    /// <summary>Sparks where a bullet struck.</summary>
    public static GameObject HitSparks()
    {
        // The effect's life has to cover its longest burst, because CombatFx returns the object to
        // the pool when it runs out. Here sparks last at most 0.25 seconds out of 0.35.
        var root = Effect("HitSparks", PoolEnums.PoolId.FxExplodeNormalBullet, 0.35f);
        var fx = root.GetComponent<CombatFx>()!;
        fx.bursts = [Burst(root, 8, Color.FromHex(0xFFF3B0), Color.FromHex(0xFF8A3D, 0f), new Vector2(2f, 5f), new Vector2(0.06f, 0.12f), 0.25f, 270f, 160f)];
        fx.flare = Flare(root, Color.FromHex(0xFFFFFF, 0.9f), CombatSorting.Effect + 1);
        fx.flare_size = 0.45f;
        return root;
    }

    /// <summary>A rocket's blast: fire, smoke and a ring the size of its reach.</summary>
    public static GameObject RocketBlast()
    {
        var root = Effect("RocketBlast", PoolEnums.PoolId.FxRocketExplode, 0.55f);
        var fx = root.GetComponent<CombatFx>()!;
        // Fire and smoke share one sorting order. The smoke lives up to 0.55 seconds, exactly the
        // effect's life, so lengthening it means raising the life passed to Effect too.
        fx.bursts =
        [
            Burst(root, 22, Color.FromHex(0xFFE27A), Color.FromHex(0xFF3D1F, 0f), new Vector2(1.5f, 5.5f), new Vector2(0.15f, 0.35f), 0.45f, 90f, 360f),
            Burst(root, 10, Color.FromHex(0x9A8FA8, 0.8f), Color.FromHex(0x3A3346, 0f), new Vector2(0.6f, 1.8f), new Vector2(0.3f, 0.5f), 0.55f, 90f, 360f),
        ];
        fx.ring = Ring(root, Color.FromHex(0xFFB347));
        // CombatFx adds a base of 0.2, so the ring's scale approaches 3.0 as it fades out.
        fx.ring_size = 2.8f;
        fx.flare = Flare(root, Color.FromHex(0xFFF6D0), CombatSorting.Effect + 2);
        fx.flare_size = 1.6f;
        return root;
    }

    /// <summary>A jelly bursting into droplets with a ring.</summary>
    public static GameObject VirusBurst()
    {
        var root = Effect("VirusBurst", PoolEnums.PoolId.FxVirusExplode, 0.6f);
        var fx = root.GetComponent<CombatFx>()!;
        // Negative gravity pulls the droplets down after they scatter in a full circle.
        fx.bursts = [Burst(root, 18, Color.FromHex(0xB6FF6B), Color.FromHex(0x2FBF71, 0f), new Vector2(1.5f, 4.5f), new Vector2(0.12f, 0.28f), 0.55f, 90f, 360f, gravity: -6f)];
        fx.ring = Ring(root, Color.FromHex(0xC8FF8A));
        fx.ring_size = 1.8f;
        return root;
    }

    /// <summary>A machine or boulder blowing apart: shards, fire and a ring.</summary>
    public static GameObject TrapBlast()
    {
        var root = Effect("TrapBlast", PoolEnums.PoolId.FxTrapExplode, 0.7f);
        var fx = root.GetComponent<CombatFx>()!;
        // Kept in a local because Burst gives its particles the dot sprite; the shard picture and
        // the spin, up to 720 in either direction, are set over those defaults.
        var shards = Burst(root, 12, Color.FromHex(0xD6DCE4), Color.FromHex(0x6B7480, 0f), new Vector2(2f, 6f), new Vector2(0.12f, 0.24f), 0.65f, 90f, 360f, gravity: -9f);
        shards.sprite = CombatArt.Shard();
        shards.angularVelocity = new Vector2(-720f, 720f);
        fx.bursts =
        [
            shards,
            Burst(root, 16, Color.FromHex(0xFFD56B), Color.FromHex(0xFF4A1C, 0f), new Vector2(1f, 3.5f), new Vector2(0.2f, 0.4f), 0.5f, 90f, 360f),
        ];
        fx.ring = Ring(root, Color.FromHex(0xFFE0A0));
        fx.ring_size = 2.2f;
        fx.flare = Flare(root, Color.FromHex(0xFFF0C8), CombatSorting.Effect + 2);
        fx.flare_size = 1.3f;
        return root;
    }

    /// <summary>
    /// Puts the body, collider and view on the root itself, where Finish finds the first two with
    /// GetComponent. The view is handed out so that callers can wire it to their behaviour.
    /// </summary>
    private static GameObject EnemyRoot(string name, float radius, out EnemyView view)
    {
        var root = GameObject.CreateTemplate(name);
        root.tag = "Enemy";
        var body = root.AddComponent<Rigidbody2D>();
        // Kinematic bodies are not pushed by forces or gravity, so movement has to come from code.
        body.bodyType = RigidbodyType2D.Kinematic;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.radius = radius;
        view = root.AddComponent<EnemyView>();
        return root;
    }

    /// <summary>
    /// Completes an enemy whose root came from EnemyRoot. Picture and flash hang under Body and
    /// take its scale, while bar and label hang under the root, so body motion does not carry them
    /// along; their offsets therefore work the scale in by hand.
    /// </summary>
    private static void Finish(GameObject root, EnemyBehaviour enemy, EnemyData data, EnemyView view, Sprite art, EnemyView.Motion motion, float scale, int variant)
    {
        enemy.enemy_data = data;
        enemy.rigidBody2D = root.GetComponent<Rigidbody2D>();
        enemy.hit_collider = root.GetComponent<CircleCollider2D>();
        enemy.view = view;
        view.motion = motion;
        // Offsets the motion by variant, for example 2.1 for variant 3, so different variants do
        // not move in step.
        view.phase = variant * 0.7f;

        var body = Child(root, "Body");
        body.transform.localScale = new Vector3(scale, scale, 1f);
        var picture = body.AddComponent<SpriteRenderer>();
        picture.sprite = art;
        picture.sortingOrder = CombatSorting.Enemy;
        // A silhouette of the same art laid over the picture. It starts fully transparent and
        // shows only once its colour is changed.
        var flash = Sprite(body, "Flash", CombatArt.Silhouette(art), CombatSorting.Enemy + 3);
        flash.color = Color.clear;
        view.body = body.transform;
        view.flash = flash;

        // Half the drawn height, used to hang bar and label below the picture. Art 1 unit tall at
        // scale 1.2 gives 0.6, putting the bar at -0.72 and the label at -1.02.
        var half = art.size.Y * scale / 2f;
        var bar = Child(root, "Bar");
        bar.transform.localPosition = new Vector3(0f, -half - 0.12f, 0f);
        // Four fifths of the drawn width, capped at 1.6 so that wide art does not get an oversized
        // bar: 1 unit gives 0.8, while 2.5 units would give 2.0 and is cut to 1.6.
        var width = MathF.Min(art.size.X * scale * 0.8f, 1.6f);
        var back = Sprite(bar, "Back", CombatArt.BarBack(), CombatSorting.EnemyBar);
        // The backing starts 0.03 left of the fill and is 0.06 wider, leaving an even border.
        // These offsets count from the bar's left end, so the bar sprites need their pivot on the
        // left edge.
        back.transform.localPosition = new Vector3(-width / 2f - 0.03f, 0f, 0f);
        back.transform.localScale = new Vector3((width + 0.06f) / CombatArt.BarBack().size.X, 1.4f, 1f);
        var fill = Sprite(bar, "Fill", CombatArt.BarFill(), CombatSorting.EnemyBar + 1);
        // The holder sits at the bar's left end and the fill inside it is normalised to one unit
        // wide. The holder's x scale is thus the bar's length in units, and changing it moves only
        // the right end.
        var fillHolder = Child(bar, "FillHolder");
        fillHolder.transform.localPosition = new Vector3(-width / 2f, 0f, 0f);
        // Keeps the fill's local values, so it lands on the holder's origin instead of holding its
        // former world position.
        fill.transform.SetParent(fillHolder.transform, worldPositionStays: false);
        fill.transform.localScale = new Vector3(1f / CombatArt.BarFill().size.X, 1f, 1f);
        view.bar_fill = fillHolder.transform;
        view.bar_fill_renderer = fill;
        view.bar_width = width;

        var label = Child(root, "Value").AddComponent<TextMesh>();
        label.transform.localPosition = new Vector3(0f, -half - 0.42f, 0f);
        label.characterSize = 0.32f;
        label.color = Color.white;
        label.outlineWidth = 0f;
        label.sortingOrder = CombatSorting.EnemyBar + 2;
        enemy.EnemyValue = label;
    }

    /// <summary>
    /// Leaves ring, flare and bursts unset for the caller to attach, and always adds the CombatFx,
    /// which is why callers can use GetComponent without a null check.
    /// </summary>
    private static GameObject Effect(string name, PoolEnums.PoolId pool, float life)
    {
        var root = GameObject.CreateTemplate(name);
        var fx = root.AddComponent<CombatFx>();
        fx.pool = pool;
        fx.life = life;
        return root;
    }

    /// <summary>
    /// Makes a one-shot system: the emission rate is zero, so particles come only from the burst.
    /// CombatFx clears and replays it on each enable, provided the caller puts it in bursts.
    /// </summary>
    private static ParticleSystem Burst(GameObject parent, int count, Color start, Color end, Vector2 speed, Vector2 size, float life,
        float direction, float spread, float gravity = 0f)
    {
        var system = Child(parent, "Burst").AddComponent<ParticleSystem>();
        system.sprite = CombatArt.Dot();
        system.sortingOrder = CombatSorting.Effect;
        // Room for the whole burst, with a floor of 8 for small counts.
        system.maxParticles = Math.Max(count, 8);
        system.burstCount = count;
        system.emissionRate = 0f;
        system.duration = 0.05f;
        // Lifetimes spread from 60% to 100% of the given life, so 0.55 gives 0.33 to 0.55 seconds
        // and the burst thins out gradually.
        system.lifetime = new Vector2(life * 0.6f, life);
        system.speed = speed;
        system.direction = direction;
        system.spread = spread;
        system.gravity = gravity;
        system.drag = 2f;
        system.startSize = size;
        system.endSizeFactor = 0.2f;
        system.startColor = start;
        system.endColor = end;
        return system;
    }

    private static SpriteRenderer Ring(GameObject parent, Color color)
    {
        var ring = Sprite(parent, "Ring", CombatArt.Ring(), CombatSorting.Effect - 1);
        // Replaces whatever alpha the caller passed. CombatFx fades from this value, so 0.85 is
        // the ring's strongest opacity.
        ring.color = color.WithAlpha(0.85f);
        return ring;
    }

    /// <summary>
    /// Unlike Ring, keeps the caller's alpha as the peak, as with the 0.9 used for hit sparks. The
    /// order is a parameter because effects layer their flares differently over the particles.
    /// </summary>
    private static SpriteRenderer Flare(GameObject parent, Color color, int order)
    {
        var flare = Sprite(parent, "Flare", CombatArt.Flare(), order);
        flare.color = color;
        return flare;
    }
}
