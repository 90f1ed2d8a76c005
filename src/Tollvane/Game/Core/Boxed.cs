namespace Tollvane.Game.Core;

/// <summary>Bool payloads of the action bus, boxed once so a post allocates nothing.</summary>
public static class Boxed
{
    public static readonly object True = true;

    public static readonly object False = false;

    public static object Of(bool value) => value ? True : False;
}
