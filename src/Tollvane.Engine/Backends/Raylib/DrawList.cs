using System.Numerics;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// The draws of one frame in order, with the bytes of their texts and the corners of their triangles, kept until
/// the next frame has been compared with it. Its arrays grow to the largest frame and are reused, so a steady
/// frame allocates nothing.
/// </summary>
internal sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private int[] _keys = new int[256];
    private byte[] _bytes = new byte[4096];
    private Vector2[] _points = new Vector2[256];
    private int _byteCount;
    private int _pointCount;

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref _commands[index];

    public void Clear()
    {
        Count = 0;
        _byteCount = 0;
        _pointCount = 0;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, Count * 2);
            Array.Resize(ref _keys, Count * 2);
        }

        _keys[Count] = KeyOf(command);
        _commands[Count++] = command;
    }

    /// <summary>
    /// A number two draws that paint the same always share (two that share it may still differ): a quick first
    /// test before <see cref="Same"/>, and what <see cref="DrawIndex"/> files draws under.
    /// </summary>
    public int KeyAt(int index) => _keys[index];

    /// <summary>Adds a text draw; <paramref name="zeroTerminated"/> ends with its terminating zero, which is kept.</summary>
    public void AddText(DrawCommand command, ReadOnlySpan<byte> zeroTerminated)
    {
        command.DataStart = _byteCount;
        command.DataLength = zeroTerminated.Length;
        Grow(ref _bytes, _byteCount + zeroTerminated.Length);
        zeroTerminated.CopyTo(_bytes.AsSpan(_byteCount));
        _byteCount += zeroTerminated.Length;
        Add(command);
    }

    /// <summary>Adds a triangle list: its positions, then its texture coordinates.</summary>
    public void AddTriangles(DrawCommand command, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs)
    {
        command.DataStart = _pointCount;
        command.DataLength = positions.Length;
        Grow(ref _points, _pointCount + (2 * positions.Length));
        positions.CopyTo(_points.AsSpan(_pointCount));
        uvs.CopyTo(_points.AsSpan(_pointCount + positions.Length));
        _pointCount += 2 * positions.Length;
        Add(command);
    }

    /// <summary>The text of a text command, with its terminating zero.</summary>
    public ReadOnlySpan<byte> TextOf(in DrawCommand command) => _bytes.AsSpan(command.DataStart, command.DataLength);

    /// <summary>The bytes a text command was recorded into, for native calls that read them in place.</summary>
    public byte[] TextBuffer => _bytes;

    public ReadOnlySpan<Vector2> PositionsOf(in DrawCommand command) => _points.AsSpan(command.DataStart, command.DataLength);

    public ReadOnlySpan<Vector2> UvsOf(in DrawCommand command) => _points.AsSpan(command.DataStart + command.DataLength, command.DataLength);

    /// <summary>True when command <paramref name="index"/> paints exactly what command <paramref name="otherIndex"/> of <paramref name="other"/> painted.</summary>
    public bool Same(int index, DrawList other, int otherIndex)
    {
        if (_keys[index] != other._keys[otherIndex])
        {
            return false;
        }

        ref readonly var mine = ref _commands[index];
        ref readonly var theirs = ref other._commands[otherIndex];
        if (!mine.SameFixedParts(theirs))
        {
            return false;
        }

        return mine.Kind switch
        {
            DrawKind.Text => TextOf(mine).SequenceEqual(other.TextOf(theirs)),
            DrawKind.Triangles => PositionsOf(mine).SequenceEqual(other.PositionsOf(theirs)) && UvsOf(mine).SequenceEqual(other.UvsOf(theirs)),
            _ => true,
        };
    }

    private static int KeyOf(in DrawCommand command) =>
        HashCode.Combine(command.Kind, command.SourceId, command.Bounds, command.Destination, command.Tint, command.DataLength);

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
