namespace Tollvane.Engine.Storage;

internal enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
