namespace Tollvane.Game.Board;

/// <summary>A pooled amount text that rises from where it is placed and fades, as drawn by the art.</summary>
public interface IRisingText
{
    void Show(ReadOnlySpan<char> text);
}
