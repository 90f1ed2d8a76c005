/*
 * Builds the tutorial's objects in code and wires them into one TutorialManager, which Build
 * returns. The message board and the hand live on separate canvases, with the hand's order higher
 * so that it can point at things over the board. The manager holds a plain world anchor for the
 * hand, and TutorialHandView follows that anchor each frame to place the glove on its canvas.
 * Board, speech panel, mascot and hand all start inactive.
 */
using System.Numerics;
using Tollvane.Content.Hud;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Tutorial;
using static Tollvane.Content.Economy.DialogKit;

namespace Tollvane.Content.Tutorial;

/// <summary>Builds the tutorial: its manager, the message board on a dark mask, and the hand above everything but the loading screen.</summary>
public static class TutorialScene
{
    /// <summary>Over the HUD and every dialog.</summary>
    public const int MessageOrder = 900;

    /// <summary>Over the message board.</summary>
    public const int HandOrder = 950;

    /// <summary>
    /// The flag is stored on the manager before any of its views are attached.
    /// </summary>
    public static TutorialManager Build(bool autoHints = true)
    {
        var holder = new GameObject("TutorialManager");
        var tutorial = holder.AddComponent<TutorialManager>();
        tutorial.IsAutoTutorials = autoHints;
        BuildMessages(tutorial);
        BuildHand(tutorial);
        return tutorial;
    }

    private static void BuildMessages(TutorialManager tutorial)
    {
        var root = Canvas("TutorialMessages", MessageOrder);
        var board = Rect(root.transform, "Board", Vector2.Zero, Vector2.Zero);
        board.Stretch();
        var group = board.gameObject.AddComponent<CanvasGroup>();
        Veil(board.transform, 0.6f);

        var panel = Rect(board.transform, "Speech", new Vector2(70f, -300f), new Vector2(500f, 230f));
        var bubble = Picture(panel.transform, "Bubble", TutorialArt.Bubble(), Vector2.Zero, new Vector2(500f, 230f), sliced: true);
        _ = bubble;
        Picture(panel.transform, "Tail", TutorialArt.BubbleTail(), new Vector2(-262f, -30f), new Vector2(44f, 44f));
        var text = Label(panel.transform, "Text", "", 34, Color.FromHex(0x1B2340), new Vector2(0f, 18f), new Vector2(440f, 150f));
        text.outlineWidth = 0f;
        var prompt = Label(panel.transform, "TapToContinue", ApplicationLanguage.GetText("Text_tap_to_continue"), 24, Color.FromHex(0x3A6FD8), new Vector2(0f, -84f), new Vector2(440f, 34f));
        prompt.outlineWidth = 0f;
        // The blinker sits on the speech panel but fades only the prompt, so it runs only while
        // the panel is active and leaves the message text steady.
        panel.gameObject.AddComponent<BlinkText>().target = prompt;
        panel.gameObject.SetActive(false);

        var mascot = Rect(board.transform, "Mascot", new Vector2(-262f, -330f), new Vector2(170f, 170f));
        Picture(mascot.transform, "Car", TutorialArt.Car(), Vector2.Zero, new Vector2(150f, 170f));
        Picture(mascot.transform, "Face", TutorialArt.Face(), new Vector2(0f, 6f), new Vector2(110f, 110f));
        mascot.gameObject.SetActive(false);

        tutorial._TransformBoardMessage = board.transform;
        tutorial._PanelMaskMessage = group;
        tutorial._TransformMessagePanel = panel.transform;
        tutorial._TransformCars = mascot.transform;
        tutorial._TextMessageDisplay = text;
        // Board, panel and mascot each have their own active flag: activating the board alone
        // shows just the dark mask.
        board.gameObject.SetActive(false);
    }

    private static void BuildHand(TutorialManager tutorial)
    {
        var anchor = new GameObject("TutorialHand");
        // The anchor's active flag is the hand's visibility switch, because the view copies it to
        // the glove every frame.
        anchor.SetActive(false);
        tutorial._TransformHand = anchor.transform;

        var root = Canvas("TutorialHandLayer", HandOrder);
        var ripple = Picture(root.transform, "Ripple", TutorialArt.Ripple(), Vector2.Zero, new Vector2(110f, 110f));
        var glove = Picture(root.transform, "Glove", TutorialArt.Hand(), Vector2.Zero, new Vector2(128f, 128f));
        // Must match the upright glove's fingertip. The view changes the pivot only when it swaps
        // sprites, and this sprite is already the upright one, so a wrong value here would stay
        // until the first flip.
        glove.rectTransform.pivot = new Vector2(0.22f, 0.9f);
        ripple.gameObject.SetActive(false);
        glove.gameObject.SetActive(false);

        // The view goes on the canvas root, not on the glove: it switches the glove off itself and
        // must keep updating to switch it on again.
        var view = root.AddComponent<TutorialHandView>();
        view.anchor = anchor.transform;
        view.glove = glove.rectTransform;
        view.ripple = ripple.rectTransform;
        view.rippleImage = ripple;
        view.gloveImage = glove;
        view.up = TutorialArt.Hand();
        view.down = TutorialArt.HandDown();
        // Scales the anchor's world position to canvas units, so the glove lands on the spot the
        // anchor marks.
        view.pixelsPerUnit = HudButtons.PixelsPerUnit;
        tutorial._AnimationHand = view;
    }
}
