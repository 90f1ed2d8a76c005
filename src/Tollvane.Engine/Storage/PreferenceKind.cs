namespace Tollvane.Engine.Storage;

/// <summary>What a stored value is; a getter of another kind sees the key's default.</summary>
public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
