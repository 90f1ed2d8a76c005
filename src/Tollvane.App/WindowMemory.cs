using Tollvane.Engine.Core;
using Tollvane.Engine.Storage;

namespace Tollvane.App;

/// <summary>The window's place, size and fullscreen state, kept in the preference store of this device only.</summary>
internal static class WindowMemory
{
    public const string KeyX = "WindowX";
    public const string KeyY = "WindowY";
    public const string KeyWidth = "WindowWidth";
    public const string KeyHeight = "WindowHeight";
    public const string KeyFullScreen = "WindowFullScreen";

    /// <summary>The last run's placement; none on a first run or when what is stored has no size.</summary>
    public static WindowPlacement? Read(IPreferenceStore store)
    {
        if (!store.HasKey(KeyWidth) || !store.HasKey(KeyHeight))
        {
            return null;
        }

        var placement = new WindowPlacement(
            store.GetInt(KeyX, 0), store.GetInt(KeyY, 0), store.GetInt(KeyWidth, 0), store.GetInt(KeyHeight, 0), store.GetInt(KeyFullScreen, 0) == 1);
        return placement.Width > 0 && placement.Height > 0 ? placement : null;
    }

    public static void Write(IPreferenceStore store, WindowPlacement placement)
    {
        if (placement.Width <= 0 || placement.Height <= 0)
        {
            return;
        }

        store.SetInt(KeyX, placement.X);
        store.SetInt(KeyY, placement.Y);
        store.SetInt(KeyWidth, placement.Width);
        store.SetInt(KeyHeight, placement.Height);
        store.SetInt(KeyFullScreen, placement.FullScreen ? 1 : 0);
    }
}
