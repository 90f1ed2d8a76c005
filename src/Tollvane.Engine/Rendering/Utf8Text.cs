using System.Text;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// A text with its UTF-8 bytes (zero-terminated) cached, so that drawing a text that did not change allocates
/// nothing. Setting an equal string keeps the bytes.
/// </summary>
public sealed class Utf8Text
{
    private string _value = string.Empty;
    private byte[] _bytes = [0];
    private int _length;

    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _value) || string.Equals(value, _value, StringComparison.Ordinal))
            {
                return;
            }

            _value = value;
            _length = Encoding.UTF8.GetByteCount(value);
            if (_bytes.Length < _length + 1)
            {
                _bytes = new byte[Math.Max(_length + 1, _bytes.Length * 2)];
            }

            Encoding.UTF8.GetBytes(value, _bytes);
            _bytes[_length] = 0;
            Version++;
        }
    }

    /// <summary>Bumped each time the text changes, so that measurements can be cached against it.</summary>
    public int Version { get; private set; }

    /// <summary>The bytes without the terminator.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    /// <summary>The bytes followed by a zero, ready for native calls.</summary>
    public ReadOnlySpan<byte> ZeroTerminated => _bytes.AsSpan(0, _length + 1);

    public override string ToString() => _value;
}
