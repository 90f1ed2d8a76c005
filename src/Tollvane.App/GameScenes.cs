using System.Reflection;
using Tollvane.Engine.Logging;

namespace Tollvane.App;

/// <summary>
/// Finds the game's scene registration: a static <c>Register()</c> on <c>Tollvane.Scenes.GameScenes</c> in the
/// game assembly. Until the game provides it, the app shows its own title scene.
/// </summary>
internal static class GameScenes
{
    public const string TypeName = "Tollvane.Scenes.GameScenes";
    public const string MethodName = "Register";

    /// <summary>Registers the game's scenes; false when the game has none yet.</summary>
    public static bool TryRegister(Assembly gameAssembly)
    {
        var type = gameAssembly.GetType(TypeName, throwOnError: false);
        if (type is null)
        {
            return false;
        }

        var register = type.GetMethod(MethodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes);
        if (register is null)
        {
            Log.Error($"{TypeName} has no static {MethodName}() taking no arguments; the title scene is shown instead.");
            return false;
        }

        try
        {
            register.Invoke(null, null);
        }
        catch (TargetInvocationException exception) when (exception.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(exception.InnerException).Throw();
        }

        return true;
    }
}
