using System.Numerics;
using Tollvane.Content.Combat;
using Tollvane.Content.Hud;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using static Tollvane.Content.Common.SceneParts;

namespace Tollvane.Content.Board;

/// <summary>
/// The ground beside the road, from the kerbs out to the screen's edges, drawn again over the fight: bullets, hit
/// rings and damage numbers that reach past a kerb go under it, so nothing of the fight shows on the margins. Each
/// strip is the very piece of the art under it, in the same place, so the picture does not change.
/// </summary>
public static class FieldMargins
{
    /// <summary>Above the damage numbers and hit rings, under the coins flying to the strip.</summary>
    public const int Order = CombatSorting.Number + 20;

    // Battlefield picture columns outside the kerbs (its road is 440 of its 520 pixels, a 12-pixel kerb each side).
    private const float KerbOuterLeft = 28f;

    private const float KerbOuterRight = 492f;

    // Ground picture columns beyond the battlefield picture's sides, with a little to spare under the margin strips.
    private const float GroundBeyondField = 12.5f;

    /// <summary>Adds the strips over <paramref name="field"/>'s margins and over <paramref name="ground"/> beside it, down to the top of the board.</summary>
    public static void Build(SpriteRenderer ground, SpriteRenderer field, float fieldTop, float fieldBottom)
    {
        var fieldTexture = field.sprite!.texture;
        var fieldRows = (fieldTop - BoardScene.BoardTop) / (fieldTop - fieldBottom) * fieldTexture.height;
        Strip(field, "MarginLeft", new Rect(0f, 0f, KerbOuterLeft, fieldRows), Order);
        Strip(field, "MarginRight", new Rect(KerbOuterRight, 0f, fieldTexture.width - KerbOuterRight, fieldRows), Order);

        // The ground's picture spans the camera's height; its rows beside the battlefield.
        var groundTexture = ground.sprite!.texture;
        var groundHeight = ground.sprite.size.Y * ground.transform.localScale.Y;
        var groundTop = (groundHeight / 2f) - fieldTop;
        var groundRows = new Vector2(groundTop, (groundHeight / 2f) - BoardScene.BoardTop) / groundHeight * groundTexture.height;
        Strip(ground, "GroundLeft", new Rect(0f, groundRows.X, GroundBeyondField, groundRows.Y - groundRows.X), Order - 1);
        Strip(ground, "GroundRight", new Rect(groundTexture.width - GroundBeyondField, groundRows.X, GroundBeyondField, groundRows.Y - groundRows.X), Order - 1);
    }

    // A piece of the renderer's sprite that lands where the whole sprite draws it: same transform, pivot on the same texel.
    private static void Strip(SpriteRenderer whole, string name, Rect piece, int order)
    {
        var sprite = whole.sprite!;
        var pivotTexel = new Vector2(sprite.rect.x + (sprite.pivot.X * sprite.rect.width), sprite.rect.y + ((1f - sprite.pivot.Y) * sprite.rect.height));
        var pivot = new Vector2((pivotTexel.X - piece.x) / piece.width, (piece.yMax - pivotTexel.Y) / piece.height);
        var renderer = Live(whole.gameObject, name).AddComponent<SpriteRenderer>();
        renderer.sprite = Engine.Rendering.Sprite.Create(sprite.texture, piece, pivot, sprite.pixelsPerUnit);
        renderer.sortingOrder = order;
    }
}
