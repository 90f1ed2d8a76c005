/*
 * Opens a raylib window, draws frames until the time is up or the window is closed, then prints
 * the frame count and rate. Run reads the arguments, builds the textures once through MakeLayers
 * and MakeTexture, and hands them to DrawScene on each frame of a scene run. Everything that
 * touches a texture has to happen between InitWindow and CloseWindow, because textures live in the
 * window's graphics context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tollvane.Benchmarks.Window;

/// <summary>
/// The yardstick of the window cost run: a bare window of the game's own size that only clears ("clear"), or
/// draws a stand-in of a game view naively, three full-view textured layers and 40 sprites, all blended
/// ("scene"). Runs for a number of seconds, capped at 60 frames a second unless "--uncapped", and prints its
/// frames a second ("dotnet run -c Release -- window-bare scene --uncapped --seconds 30").
/// </summary>
public static class BareWindow
{
    public const int Width = 648;
    public const int Height = 1152;

    private const int Sprites = 40;

    public static int Run(IReadOnlyList<string> args)
    {
        var scene = args.Contains("scene");
        var uncapped = args.Contains("--uncapped");
        var seconds = 30.0;
        // IndexOf gives -1 when the switch is absent, and a "--seconds" with nothing after it also
        // keeps the default of 30. A value that is not a number throws here, before any window is
        // open.
        var at = args.ToList().IndexOf("--seconds");
        if (at >= 0 && at + 1 < args.Count)
        {
            seconds = double.Parse(args[at + 1], CultureInfo.InvariantCulture);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "bare window");
        // Zero tells raylib not to limit the frame rate.
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        // Made after InitWindow, since uploading a texture needs the graphics context, and before
        // the clock starts, so building them does not count as run time.
        var layers = scene ? MakeLayers() : [];
        var sprite = scene ? MakeTexture(64, 64, (x, y) => (byte)(x * 4), 200) : default;
        var frames = 0;
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(11, 26, 58, 255));
            if (scene)
            {
                DrawScene(layers, sprite, (float)clock.Elapsed.TotalSeconds);
            }

            Raylib.EndDrawing();
            frames++;
        }

        var fps = frames / clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window ({(scene ? "scene" : "clear")}{(uncapped ? ", uncapped" : string.Empty)}): {frames} frames, {fps:0.0} fps"));
        foreach (var layer in layers)
        {
            Raylib.UnloadTexture(layer);
        }

        if (scene)
        {
            Raylib.UnloadTexture(sprite);
        }

        Raylib.CloseWindow();
        return 0;
    }

    private static void DrawScene(Texture2D[] layers, Texture2D sprite, float time)
    {
        var view = new Rectangle(0, 0, Width, Height);
        foreach (var layer in layers)
        {
            Raylib.DrawTexturePro(layer, new Rectangle(0, 0, layer.Width, layer.Height), view, Vector2.Zero, 0f, Color.White);
        }

        for (var i = 0; i < Sprites; i++)
        {
            // Eight columns and five rows, each sprite swaying 10 pixels around its place. Sprite
            // 39 sits in column 7, row 4, so around x 552 and y 900; with its 64 pixels and the
            // sway it still ends inside the 648 by 1152 view.
            var x = (i % 8 * 76) + 20 + (MathF.Sin(time + i) * 10f);
            var y = (i / 8 * 200) + 100 + (MathF.Cos(time + i) * 10f);
            Raylib.DrawTexturePro(sprite, new Rectangle(0, 0, 64, 64), new Rectangle(x, y, 64, 64), Vector2.Zero, 0f, Color.White);
        }
    }

    private static Texture2D[] MakeLayers() =>
    [
        MakeTexture(360, 640, (x, y) => (byte)(y * 255 / 640), 255),
        MakeTexture(360, 640, (x, y) => (byte)(x * 255 / 360), 160),
        MakeTexture(360, 640, (x, y) => (byte)((x ^ y) & 255), 90),
    ];

    private static unsafe Texture2D MakeTexture(int width, int height, Func<int, int, byte> shade, byte alpha)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Four bytes a pixel, row after row: in a 360 wide layer, pixel (2, 1) starts at
                // (360 + 2) * 4 = 1448.
                var i = ((y * width) + x) * 4;
                var v = shade(x, y);
                pixels[i] = v;
                pixels[i + 1] = (byte)(255 - v);
                pixels[i + 2] = 128;
                pixels[i + 3] = alpha;
            }
        }

        // The image holds a raw pointer into the managed array, so the array must stay pinned
        // until the upload to the graphics card has returned.
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
