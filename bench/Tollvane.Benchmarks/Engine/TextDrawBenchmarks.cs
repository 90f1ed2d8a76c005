using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Benchmarks.Engine;

/// <summary>
/// Drawing texts that did not change: a HUD of labels and a field of world damage numbers, through the
/// frame renderer with the null backend. Expected: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class TextDrawBenchmarks
{
    private const int Labels = 50;

    private HeadlessHost? _host;
    private NullBackend _backend = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().orthographicSize = 6.4f;

        var canvasObject = new GameObject("Hud");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        for (var i = 0; i < Labels; i++)
        {
            var labelObject = new GameObject("Label " + i);
            labelObject.transform.SetParent(canvasObject.transform, false);
            var rect = labelObject.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.sizeDelta = new Vector2(300f, 40f);
            rect.anchoredPosition = new Vector2(200f, 40f + (i * 24f));
            var text = labelObject.AddComponent<Text>();
            text.text = "Coins 12.5K  x" + i;
            text.fontSize = 28;
            text.alignment = TextAnchor.MiddleCenter;
            text.shadowDistance = new Vector2(0f, -2f);

            var damage = new GameObject("Damage " + i).AddComponent<TextMesh>();
            damage.transform.position = new Vector3((i % 7) - 3f, (i / 7) - 3f, 0f);
            damage.text = (i * 137).ToString(System.Globalization.CultureInfo.InvariantCulture);
            damage.outlineWidth = 2f;
        }

        _host.StepFrame();
        _backend = new NullBackend();
        FrameRenderer.Draw(_backend);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>One frame's drawing of 50 unchanged UI labels (with shadows) and 50 outlined world texts.</summary>
    [Benchmark]
    public void DrawUnchangedTexts() => FrameRenderer.Draw(_backend);
}
