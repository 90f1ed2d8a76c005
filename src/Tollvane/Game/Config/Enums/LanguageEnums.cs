namespace Tollvane.Game.Config.Enums;

/// <summary>The languages the game ships.</summary>
public static class LanguageEnums
{
    public enum LanguageId
    {
        English = 0,
    }
}
