/*
 * Assembles template objects in code: each public method creates a root, adds renderers and
 * behaviours, and wires the references those behaviours hold, since nothing else here sets them.
 * Sprites come from the art classes and are shared between templates, while BoardSorting values
 * decide what is drawn over what. The one-shot effects go through PooledBurst, which builds the
 * parts and attaches the return to a pool; the caller then sets only the motion. Parts that should
 * appear later are built inactive and handed to the component that holds them.
 */
using System.Numerics;
using Tollvane.Content.Common;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using static Tollvane.Content.Common.SceneParts;

namespace Tollvane.Content.Board;

/// <summary>The templates the board's pools copy: cars, boxes, tiles, effects, coin icons and amount texts.</summary>
public static class BoardPrefabs
{
    /// <summary>
    /// Builds a tile with its optional pieces already in place but hidden: icon back, outline,
    /// ghost, badge and padlock. The images may be null and are passed on as they are.
    /// </summary>
    public static GameObject Tile(ItemNodeImage? images)
    {
        var root = GameObject.CreateTemplate("Tile");
        var tile = root.AddComponent<NodeGridComponent>();
        tile._ItemNodeImage = images;
        tile.sprites = BoardSpriteSource.Shared;
        // The ground renderer sits on the root and starts with the normal sprite; the tile also
        // gets both ground sprites, so it can switch between them.
        var ground = root.AddComponent<SpriteRenderer>();
        ground.sprite = BoardArt.Tile();
        ground.sortingOrder = BoardSorting.Tile;
        tile.tile_renderer = ground;
        tile.sprite_base = BoardArt.BaseTile();
        tile.sprite_normal = BoardArt.Tile();

        var back = Sprite(root, "IconBack", BoardArt.IconBack(), BoardSorting.TileMark);
        back.gameObject.SetActive(false);
        tile._TransformIconBack = back.transform;

        var outline = Sprite(root, "Outline", BoardArt.Outline(), BoardSorting.Outline);
        var pulse = outline.gameObject.AddComponent<Pulse>();
        // Pulse works on the renderer given here, so the target has to be set along with the speed
        // and the low point.
        pulse.target = outline;
        pulse.speed = 9f;
        pulse.low = 0.35f;
        outline.gameObject.SetActive(false);
        tile._TransformOutlineSelect = outline.transform;

        // Has no sprite yet, so one must be assigned before the ghost is switched on for anything
        // to show.
        var ghost = Sprite(root, "Ghost", null, BoardSorting.Ghost);
        ghost.gameObject.SetActive(false);
        tile.sprite_renderer = ghost;

        var badge = Child(root, "Badge");
        // Near the lower left corner: the tile reaches 1.1 units to the side and 0.9 down from its
        // centre.
        badge.transform.localPosition = new Vector3(-0.78f, -0.6f, 0f);
        var view = badge.AddComponent<LevelBadge>();
        // Tier 0 is only the starting plate. The number is sorted one step above it, or the plate
        // could cover the text.
        view.plate = Sprite(badge, "Plate", BoardArt.Plate(0), BoardSorting.Badge);
        view.label = OutlinedText(Child(badge, "Number"), 0.34f, Color.white, 0.75f, BoardSorting.Badge + 1);
        view.label.transform.localPosition = new Vector3(0f, 0.01f, 0f);
        badge.SetActive(false);
        tile.transform_level_group = badge.transform;
        tile.level_badge = view;

        var padlock = Child(root, "Lock");
        Sprite(padlock, "Padlock", Economy.EconomyArt.Padlock(), BoardSorting.TileMark).transform.localPosition = new Vector3(0f, 0.18f, 0f);
        // Sorted one above the padlock picture and placed below it, as the two share a parent that
        // is shown or hidden as one.
        tile.label_unlock_price = OutlinedText(Child(padlock, "Level"), 0.34f, new Color(0.85f, 0.88f, 1f, 0.9f), 0.75f, BoardSorting.TileMark + 1);
        tile.label_unlock_price.transform.localPosition = new Vector3(0f, -0.42f, 0f);
        padlock.SetActive(false);
        tile.transform_lock = padlock.transform;
        return root;
    }

    /// <summary>
    /// Builds the car for one level; the level picks the body, neon and turret pictures and the
    /// rhythm of the glow.
    /// </summary>
    public static GameObject Car(int level)
    {
        var root = GameObject.CreateTemplate("Car-" + level);
        var car = root.AddComponent<BasePlaneComponent>();
        var shadow = Sprite(root, "Shadow", BoardArt.Shadow(), BoardSorting.Item - 1);
        shadow.transform.localPosition = new Vector3(0.04f, -0.08f, 0f);
        // The body is on the root while shadow, neon and turret are children, so they move with it
        // but can also be shifted or turned alone.
        var body = root.AddComponent<SpriteRenderer>();
        body.sprite = CarArt.Body(level);
        body.sortingOrder = BoardSorting.Item;
        // Lists the car's renderers for the component. A renderer added to this template has to be
        // added here as well, or code working through the layers will miss it.
        var layers = new List<SpriteRenderer> { shadow, body };
        var neon = CarArt.Neon(level);
        // Levels without a neon picture get neither the extra renderer nor the pulse.
        if (neon is not null)
        {
            var glow = Sprite(root, "Neon", neon, BoardSorting.Item + 1);
            var pulse = glow.gameObject.AddComponent<Pulse>();
            pulse.target = glow;
            pulse.low = 0.35f;
            // Speed and phase depend on the level so that different cars don't glow in step: level
            // 7 pulses at speed 6 and level 8 at 7.
            pulse.speed = 4f + (level % 5);
            pulse.phase = level;
            layers.Add(glow);
        }

        var turret = Sprite(root, "Turret", CarArt.Turret(level), BoardSorting.ItemDetail);
        // The mount offset is in picture pixels, so it is divided by the car scale to get units,
        // and negated to move the turret down for a positive offset.
        turret.transform.localPosition = new Vector3(0f, -CarArt.TurretMountOffset / CarArt.PixelsPerUnit, 0f);
        layers.Add(turret);
        car.sprite_renderer = body;
        car.transform_shadow = shadow.transform;
        car.transform_turret = turret.transform;
        car.layers = layers.ToArray();
        return root;
    }

    public static GameObject Box(BoxData? boxData)
    {
        var root = GameObject.CreateTemplate("Box");
        var box = root.AddComponent<BoxBehaviour>();
        box.sprites = BoardSpriteSource.Shared;
        var shadow = Sprite(root, "Shadow", BoardArt.Shadow(), BoardSorting.Item - 1);
        // The shadow picture is tall, made for cars; this scale widens and flattens it to suit a
        // crate.
        shadow.transform.localScale = new Vector3(1.25f, 0.85f, 1f);
        shadow.transform.localPosition = new Vector3(0.05f, -0.1f, 0f);
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sprite = BoxArt.Crate();
        sprite.sortingOrder = BoardSorting.Item;
        box._SpriteBox = sprite;
        box._BoxData = boxData;
        // Marks the crate with the pool it belongs to.
        box._PoolId = PoolEnums.PoolId.BaseItemBox;
        // The wiggle gets its crate here, as the two are separate components on the same root.
        root.AddComponent<BoxWiggle>().box = box;
        return root;
    }

    public static GameObject CoinIcon()
    {
        var root = GameObject.CreateTemplate("CoinIcon");
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sprite = BoardArt.Coin();
        sprite.sortingOrder = BoardSorting.StripFlight;
        return root;
    }

    /// <summary>A rising amount text for <paramref name="pool"/>, <paramref name="size"/> units tall, drawn at <paramref name="order"/>.</summary>
    public static GameObject RaiseGold(PoolEnums.PoolId pool = PoolEnums.PoolId.FxRaiseGold, float size = 0.55f, int order = BoardSorting.Flight + 1)
    {
        var root = GameObject.CreateTemplate("RaiseGold");
        var raise = root.AddComponent<RaiseText>();
        raise.label = root.AddComponent<TextMesh>();
        raise.label.characterSize = size;
        raise.label.color = Color.FromHex(0xFFE066);
        raise.label.outlineColor = new Color(0.25f, 0.12f, 0f, 0.9f);
        raise.label.outlineWidth = 2f;
        raise.label.sortingOrder = order;
        // Adds the timed return, 0.8 seconds, to the pool the caller named, so one builder can
        // serve several pools.
        Returning(root, pool, 0.8f);
        return root;
    }

    public static GameObject Stars()
    {
        // Built without PooledBurst and without a PoolComponent, so unlike the other bursts this
        // template carries no timed return of its own.
        var root = GameObject.CreateTemplate("Stars");
        var fx = root.AddComponent<BurstFx>();
        fx.parts = Parts(root, BoardArt.Star(), 4, BoardSorting.StripFlight);
        fx.speedMin = 0.6f;
        fx.speedMax = 1.1f;
        fx.drag = 6f;
        fx.radial = true;
        fx.spin = 240f;
        fx.life = 10f;
        fx.fadeFrom = 1f;
        fx.twinkle = true;
        return root;
    }

    public static GameObject Sunshine()
    {
        var fx = PooledBurst("Sunshine", BoardArt.Ray(), 10, BoardSorting.Effect - 2, PoolEnums.PoolId.FxSunshine, 0.8f);
        fx.radial = true;
        // With no speed the rays stay at the centre; the effect comes from turning them and
        // growing them from 0.3 to 1.15.
        fx.speedMin = 0f;
        fx.speedMax = 0f;
        fx.faceOutward = true;
        fx.direction = 0f;
        fx.turn = 70f;
        fx.startScale = 0.3f;
        fx.endScale = 1.15f;
        fx.fadeFrom = 0.35f;
        return fx.gameObject;
    }

    public static GameObject Petals()
    {
        var fx = PooledBurst("Petals", BoardArt.Petal(), 10, BoardSorting.Effect, PoolEnums.PoolId.FxTapFlower, 0.7f);
        fx.radial = true;
        fx.speedMin = 5f;
        fx.speedMax = 7.5f;
        fx.drag = 4.5f;
        fx.gravity = 1.5f;
        fx.faceOutward = true;
        fx.spin = 90f;
        fx.startScale = 1.2f;
        fx.endScale = 0.5f;
        // A palette of three tints for the ten petals, which share one picture.
        fx.palette = [Color.FromHex(0xFFB3D9), Color.FromHex(0xFFFFFF), Color.FromHex(0xFF7FB8)];
        return fx.gameObject;
    }

    public static GameObject Planks()
    {
        var fx = PooledBurst("Planks", BoardArt.Plank(), 6, BoardSorting.Effect, PoolEnums.PoolId.FxTapBox, 0.75f);
        fx.direction = 90f;
        fx.spread = 150f;
        fx.speedMin = 3.5f;
        fx.speedMax = 6f;
        // The strongest gravity among the bursts, 14 against 5 for confetti and 1.5 for petals, so
        // planks drop quickly as heavy pieces would.
        fx.gravity = 14f;
        fx.spin = 540f;
        fx.fadeFrom = 0.55f;
        return fx.gameObject;
    }

    public static GameObject Confetti()
    {
        var fx = PooledBurst("Confetti", BoardArt.Confetti(), 16, BoardSorting.Effect + 1, PoolEnums.PoolId.FxExplode_Firework, 1f);
        fx.direction = 90f;
        fx.spread = 200f;
        fx.speedMin = 3f;
        fx.speedMax = 7f;
        fx.drag = 2.2f;
        fx.gravity = 5f;
        fx.spin = 720f;
        // The confetti picture is white, so these six colors show unchanged.
        fx.palette =
        [
            Color.FromHex(0xFF5A5F), Color.FromHex(0xFFC93C), Color.FromHex(0x4CD97B),
            Color.FromHex(0x3FA7FF), Color.FromHex(0xB86BFF), Color.FromHex(0xFFFFFF),
        ];
        return fx.gameObject;
    }

    public static GameObject TapCoins()
    {
        var fx = PooledBurst("TapCoins", BoardArt.Coin(), 5, BoardSorting.Effect, PoolEnums.PoolId.FxTapCoins, 0.6f);
        fx.direction = 90f;
        fx.spread = 80f;
        fx.speedMin = 3f;
        fx.speedMax = 5f;
        fx.gravity = 12f;
        fx.startScale = 0.8f;
        fx.endScale = 0.5f;
        return fx.gameObject;
    }

    public static GameObject Flash()
    {
        // A single part without speed, sorted above the other bursts, so it covers them while it
        // grows fourfold from 0.4 to 1.6.
        var fx = PooledBurst("Flash", BoardArt.Flash(), 1, BoardSorting.Effect + 2, PoolEnums.PoolId.FxLevelUpItem, 0.6f);
        fx.speedMin = 0f;
        fx.speedMax = 0f;
        fx.startScale = 0.4f;
        fx.endScale = 1.6f;
        fx.fadeFrom = 0.1f;
        return fx.gameObject;
    }

    /// <summary>
    /// Creates the renderers as children of the root with one sprite and one sorting order; a count
    /// of zero gives an empty array.
    /// </summary>
    private static SpriteRenderer[] Parts(GameObject root, Sprite sprite, int count, int order)
    {
        var parts = new SpriteRenderer[count];
        for (var i = 0; i < count; i++)
        {
            parts[i] = Sprite(root, "Part" + i, sprite, order);
        }

        return parts;
    }

    /// <summary>A burst that goes back to <paramref name="pool"/> when its life is over.</summary>
    private static BurstFx PooledBurst(string name, Sprite sprite, int count, int order, PoolEnums.PoolId pool, float life)
    {
        var root = GameObject.CreateTemplate(name);
        var fx = root.AddComponent<BurstFx>();
        fx.parts = Parts(root, sprite, count, order);
        fx.life = life;
        // The same life goes to the burst and to the pool return, so the object goes back just as
        // the effect ends. A caller that changes life afterwards has to change the return's
        // duration too.
        Returning(root, pool, life);
        return fx;
    }

    /// <summary>
    /// Attaches the component that holds the pool id and the time in seconds. The id must be that
    /// of the pool made from this template, or its copies would end up among another pool's
    /// objects.
    /// </summary>
    private static void Returning(GameObject root, PoolEnums.PoolId pool, float seconds)
    {
        var back = root.AddComponent<PoolComponent>();
        back.poolID = pool;
        back.duration = seconds;
    }
}
