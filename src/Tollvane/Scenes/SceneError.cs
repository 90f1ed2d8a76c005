/*
 * Builds a plain scene with a title, an explanation of what the player can do, and the technical
 * detail. GameScenes registers it at the first build index in place of the game and stores both
 * texts beforehand; Build only reads them.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Scenes;

/// <summary>Shows why the game cannot start: which data file is broken, or which folder cannot be written, and why.</summary>
public static class SceneError
{
    public static void Build(Scene scene)
    {
        FrameRenderer.backgroundColor = SceneUi.DeepBlue;
        SceneCommon.AddCamera();
        var canvas = new GameObject("Canvas");
        SceneUi.Canvas(canvas, 0);
        SceneUi.Backdrop(canvas.transform);
        SceneUi.Label(canvas.transform, "Title", "Tollvane cannot start", 56, FontStyle.Bold, Color.white, new Vector2(0f, 260f), new Vector2(660f, 90f));
        SceneUi.Accent(canvas.transform, new Vector2(0f, 200f), 140f);
        SceneUi.Label(canvas.transform, "Explanation", GameScenes.StartupExplanation,
            30, FontStyle.Normal, new Color(0.72f, 0.82f, 1f), new Vector2(0f, 140f), new Vector2(620f, 130f));
        // A null error gives an empty label, so the scene can be built without one.
        var detail = SceneUi.Label(canvas.transform, "Detail", GameScenes.StartupError ?? "", 26, FontStyle.Normal, new Color(1f, 0.78f, 0.55f),
            new Vector2(0f, -80f), new Vector2(620f, 300f));
        // Aligned to the top so that a long error grows downwards from below the explanation.
        detail.alignment = TextAnchor.UpperCenter;
    }
}
