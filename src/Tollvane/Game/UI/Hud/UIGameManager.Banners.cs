/*
 * Runs the two round banners as routines that show their object, wait and hide it again. Each one
 * first hides the other, so the two are not on screen together when one starts. The texts grow in
 * through PopIn, and SetShown does the switching on and off, for the class's other HUD elements
 * too.
 */
using System.Collections;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Core;

namespace Tollvane.Game.UI.Hud;

public sealed partial class UIGameManager
{
    public Transform? transform_game_over;

    public TextMesh? text_game_over;

    public TextMesh? text_description_game_over;

    public Transform? transform_new_wave;

    public TextMesh? text_new_wave;

    public TextMesh? text_description_tips_game;

    /// <summary>The round-lost banner: the title pops in, then the loss and a tip; about 4.1 seconds in all.</summary>
    public IEnumerator EnableGameOver(string value, string description)
    {
        SetShown(transform_new_wave, false);
        SetShown(transform_game_over, true);
        if (text_game_over is not null)
        {
            text_game_over.text = value;
            PopIn(text_game_over.transform);
        }

        if (text_description_game_over is not null)
        {
            text_description_game_over.text = description;
            // An earlier run leaves this object active, so without hiding it here the description
            // would appear together with the title.
            SetShown(text_description_game_over.transform, false);
        }

        if (text_description_tips_game is not null)
        {
            text_description_tips_game.text = ApplicationLanguage.GetRandomTipsGame();
            SetShown(text_description_tips_game.transform, false);
        }

        // The first wait covers the title's pop-in, the second lets it stand alone; description
        // and tip follow 1.2 seconds after the start.
        yield return Wait.Seconds(0.2f);
        yield return Wait.Seconds(1.0f);
        if (text_description_game_over is not null)
        {
            SetShown(text_description_game_over.transform, true);
            PopIn(text_description_game_over.transform);
        }

        if (text_description_tips_game is not null)
        {
            SetShown(text_description_tips_game.transform, true);
            PopIn(text_description_tips_game.transform);
        }

        yield return Wait.Seconds(0.2f);
        yield return Wait.Seconds(2.5f);
        yield return null;
        SetShown(transform_game_over, false);
    }

    /// <summary>The new-round banner: pops in, stays two seconds, goes.</summary>
    public IEnumerator EnableNewWave(string value)
    {
        SetShown(transform_game_over, false);
        SetShown(transform_new_wave, true);
        if (text_new_wave is not null)
        {
            text_new_wave.text = value;
            PopIn(text_new_wave.transform);
        }

        yield return Wait.Seconds(0.2f);
        yield return Wait.Seconds(2.0f);
        SetShown(transform_new_wave, false);
        // The banner is already hidden here; the routine itself ends one frame later.
        yield return null;
    }

    private static void PopIn(Transform target)
    {
        // A scale tween still running from an earlier banner would write the same scale as the new
        // one, so it is ended first.
        Tween.Kill(target);
        // Only width and height start at zero; depth stays 1. OutBack carries the scale a little
        // past full size before it settles.
        target.localScale = new Vector3(0f, 0f, 1f);
        Tween.Scale(target, Vector3.One, 0.2f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Accepts elements that are not set, and calls SetActive only when the object's own flag
    /// differs, so callers may repeat a state freely.
    /// </summary>
    private static void SetShown(Transform? target, bool shown)
    {
        if (target is not null && target.gameObject.activeSelf != shown)
        {
            target.gameObject.SetActive(shown);
        }
    }
}
