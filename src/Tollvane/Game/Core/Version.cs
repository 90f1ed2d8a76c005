namespace Tollvane.Game.Core;

/// <summary>The build's version texts.</summary>
public static class Version
{
    public const string version = "1.0";

    /// <summary>Bundle version, also the default "last version seen" of the update check.</summary>
    public const string bundleVersion = "2019052801";
}
