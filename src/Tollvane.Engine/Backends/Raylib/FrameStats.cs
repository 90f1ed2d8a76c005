using System.Text;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>What one drawn frame cost the window: the share of the view painted again, draw calls and batches, and the uploads it had to make.</summary>
public sealed class FrameStats
{
    private readonly StringBuilder _uploadNames = new();

    /// <summary>Draw requests made by the renderers and the UI.</summary>
    public int Draws { get; private set; }

    /// <summary>Batches sent to the GPU: a new one each time the texture or the clip changes.</summary>
    public int Batches { get; private set; }

    /// <summary>Textures and glyph atlases uploaded during the frame.</summary>
    public int Uploads { get; private set; }

    public double UploadSeconds { get; private set; }

    /// <summary>The share of the view painted again: 0 when the frame showed what the last one did, 1 when all of it changed.</summary>
    public float RedrawnShare { get; private set; }

    /// <summary>The rectangles the frame was painted again in.</summary>
    public int Passes { get; private set; }

    /// <summary>The names of this frame's uploads, for the frame-time log; empty without any.</summary>
    public string UploadNames => Uploads == 0 ? string.Empty : _uploadNames.ToString();

    internal void Reset()
    {
        Draws = 0;
        Batches = 0;
        Uploads = 0;
        UploadSeconds = 0;
        RedrawnShare = 0f;
        Passes = 0;
        _uploadNames.Clear();
    }

    internal void CountDraw(bool newBatch)
    {
        Draws++;
        if (newBatch)
        {
            Batches++;
        }
    }

    internal void CountBatch() => Batches++;

    internal void CountDamage(float share, int passes)
    {
        RedrawnShare = share;
        Passes = passes;
    }

    internal void CountUpload(string name, double seconds)
    {
        if (Uploads < 8)
        {
            _uploadNames.Append(Uploads == 0 ? string.Empty : ", ").Append(name);
        }
        else if (Uploads == 8)
        {
            _uploadNames.Append(", …");
        }

        Uploads++;
        UploadSeconds += seconds;
    }
}
