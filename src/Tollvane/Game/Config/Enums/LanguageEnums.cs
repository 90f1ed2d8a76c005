namespace Tollvane.Game.Core;

/// <summary>The languages the game ships.</summary>
public static class LanguageEnums
{
    public enum LanguageId
    {
        English = 0,
    }
}
