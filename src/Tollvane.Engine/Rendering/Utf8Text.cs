using System.Text;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// A text kept as its characters and its UTF-8 bytes (zero-terminated) in buffers that are reused, so that drawing
/// a text that did not change, or writing a new one that fits, allocates nothing. Setting equal characters keeps
/// the bytes and the <see cref="Version"/>.
/// </summary>
public sealed class Utf8Text
{
    private readonly TextChars _chars = new();
    private byte[] _bytes = [0];
    private int _length;

    /// <summary>The text as a string: the one last set, or one made (once) from characters set without a string.</summary>
    public string Value
    {
        get => _chars.Text;
        set
        {
            if (_chars.Set(value))
            {
                Encode();
            }

            _chars.Text = value;
        }
    }

    /// <summary>Bumped each time the text changes, so that measurements can be cached against it.</summary>
    public int Version => _chars.Version;

    public ReadOnlySpan<char> Chars => _chars.Span;

    /// <summary>The bytes without the terminator.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    /// <summary>The bytes followed by a zero, ready for native calls.</summary>
    public ReadOnlySpan<byte> ZeroTerminated => _bytes.AsSpan(0, _length + 1);

    /// <summary>Copies <paramref name="text"/> in; true when it differed from what was there.</summary>
    public bool Set(ReadOnlySpan<char> text)
    {
        if (!_chars.Set(text))
        {
            return false;
        }

        Encode();
        return true;
    }

    public override string ToString() => Value;

    private void Encode()
    {
        var chars = _chars.Span;
        _length = Encoding.UTF8.GetByteCount(chars);
        if (_bytes.Length < _length + 1)
        {
            _bytes = new byte[Math.Max(_length + 1, _bytes.Length * 2)];
        }

        Encoding.UTF8.GetBytes(chars, _bytes);
        _bytes[_length] = 0;
    }
}
