namespace Tollvane.Engine.Rendering;

/// <summary>
/// The characters of a text that changes, in a buffer reused while they fit: a string of them is made only when
/// one is asked for, and setting a string keeps it, so neither way of writing costs more than the other.
/// </summary>
internal sealed class TextChars
{
    private char[] _chars = [];
    private int _length;
    private string? _text = string.Empty;

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public int Length => _length;

    /// <summary>Bumped each time the characters change.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _text))
            {
                return;
            }

            Set(value);
            _text = value;
        }
    }

    /// <summary>Copies <paramref name="value"/> in; false, changing nothing, when it equals what is there.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Span))
        {
            return false;
        }

        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        }

        value.CopyTo(_chars);
        _length = value.Length;
        _text = null;
        Version++;
        return true;
    }

    /// <summary>A copy with a buffer of its own, for a cloned component.</summary>
    public TextChars Copy() => new() { _chars = Span.ToArray(), _length = _length, _text = _text, Version = Version };
}
