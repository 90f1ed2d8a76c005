using System.Numerics;
using Tollvane.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>Painting the recorded frame: each damaged rectangle in turn, with the draws that reach it.</summary>
internal sealed partial class RaylibRenderer
{
    private PixelRect _scissor;
    private long _batchKey = -1;
    private bool _blendOff;

    /// <summary>
    /// Paints the parts of the view <see cref="EndRecording"/> found, into the surface bound now (the canvas, whose
    /// y runs down from its top in the projection set up for it).
    /// </summary>
    public void Replay()
    {
        _batchKey = -1;
        _scissor = default;
        foreach (var pass in _passes)
        {
            for (var i = 0; i < _current.Count; i++)
            {
                ref readonly var command = ref _current[i];
                if (command.Bounds.Overlaps(pass))
                {
                    SetScissor(PixelRect.Intersect(pass, command.Clip));
                    Paint(command);
                }
            }
        }

        SetBlending(true);
        RL.EndScissorMode();
    }

    private void Paint(in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawKind.Clear:
                Stats.CountDraw(newBatch: false);
                RL.ClearBackground(ToRl(command.Tint));
                break;
            case DrawKind.Quad:
                SetBlending(command.Blend);
                CountDraw(command.Texture.Id);
                RL.DrawTexturePro(command.Texture, ToRl(command.Source), ToRl(command.Destination), command.Origin, command.Rotation, ToRl(command.Tint));
                break;
            case DrawKind.Triangles:
                PaintTriangles(command);
                break;
            case DrawKind.Text:
                PaintText(command);
                break;
        }
    }

    private void PaintTriangles(in DrawCommand command)
    {
        SetBlending(true);
        CountDraw(command.Texture.Id);
        var positions = _current.PositionsOf(command);
        var uvs = _current.UvsOf(command);
        var color = ToRl(command.Tint);
        var page = command.Source;
        Rlgl.CheckRenderBatchLimit(positions.Length / 3 * 4);

        // Each triangle goes as a quad with its last corner twice, so it joins the batch of the sprites around it
        // instead of starting one of its own. Begin before SetTexture: a new batch mode resets its texture.
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.SetTexture(command.Texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < positions.Length; i++)
        {
            Rlgl.TexCoord2f(page.x + (uvs[i].X * page.width), page.y + (uvs[i].Y * page.height));
            Rlgl.Vertex2f(positions[i].X, positions[i].Y);
            if (i % 3 == 2)
            {
                Rlgl.Vertex2f(positions[i].X, positions[i].Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void PaintText(in DrawCommand command)
    {
        SetBlending(true);
        CountDraw(command.Font.Texture.Id);
        fixed (byte* bytes = _current.TextBuffer)
        {
            var at = new Vector2(command.Destination.x, command.Destination.y);
            RL.DrawTextEx(command.Font, (sbyte*)(bytes + command.DataStart), at, command.Destination.height, 0f, ToRl(command.Tint));
        }
    }

    private void SetScissor(PixelRect scissor)
    {
        if (scissor == _scissor)
        {
            return;
        }

        _scissor = scissor;
        Stats.CountBatch();
        _batchKey = -1;
        RL.BeginScissorMode(View.X + scissor.X, View.Y + scissor.Y, scissor.Width, scissor.Height);
    }

    private void SetBlending(bool blend)
    {
        if (blend == !_blendOff)
        {
            return;
        }

        // Blending is GL state outside raylib's batch: what was batched so far goes first.
        Rlgl.DrawRenderBatchActive();
        _blendOff = !blend;
        if (blend)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        _batchKey = -1;
    }

    // Everything goes to raylib as quads, so only the texture breaks a batch between clip changes.
    private void CountDraw(uint textureId)
    {
        long key = textureId;
        Stats.CountDraw(key != _batchKey);
        _batchKey = key;
    }

    internal static RlColor ToRl(Color color) =>
        new(Color.ToByte(color.r), Color.ToByte(color.g), Color.ToByte(color.b), Color.ToByte(color.a));

    private static RlRectangle ToRl(Rect rect) => new(rect.x, rect.y, rect.width, rect.height);
}
