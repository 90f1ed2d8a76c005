namespace Tollvane.Engine.Native;

/// <summary>
/// Reads the arguments of a native call with errors that name the method, the position and the types, so a platform
/// class can check a call in one line per argument.
/// </summary>
public static class NativeArguments
{
    private static readonly object s_boxedTrue = true;
    private static readonly object s_boxedFalse = false;

    /// <summary>A shared boxed boolean, so passing a flag over the bridge allocates nothing.</summary>
    public static object Box(bool value) => value ? s_boxedTrue : s_boxedFalse;

    /// <summary>Throws unless exactly <paramref name="count"/> arguments were passed.</summary>
    public static void ExpectCount(ReadOnlySpan<object?> args, int count, string method)
    {
        if (args.Length != count)
        {
            throw new NativeException($"'{method}' takes {count} argument(s), but {args.Length} were passed.");
        }
    }

    /// <summary>The text at <paramref name="index"/>; null when a null reference was passed.</summary>
    public static string? GetString(ReadOnlySpan<object?> args, int index, string method) => Get<string>(args, index, method);

    /// <summary>The boolean at <paramref name="index"/>; a null reference is an error.</summary>
    public static bool GetBool(ReadOnlySpan<object?> args, int index, string method)
    {
        var value = At(args, index, method);
        return value switch
        {
            bool flag => flag,
            null => throw new NativeException($"Argument {index + 1} of '{method}' must be of type Boolean, but a null reference was passed."),
            _ => throw new NativeException($"Argument {index + 1} of '{method}' must be of type Boolean, but a value of type {value.GetType().Name} was passed."),
        };
    }

    /// <summary>The argument at <paramref name="index"/> as <typeparamref name="T"/>; null stays null for reference types.</summary>
    public static T? Get<T>(ReadOnlySpan<object?> args, int index, string method)
    {
        var value = At(args, index, method);
        return value switch
        {
            T typed => typed,
            null when default(T) is null => default,
            null => throw new NativeException($"Argument {index + 1} of '{method}' must be of type {typeof(T).Name}, but a null reference was passed."),
            _ => throw new NativeException($"Argument {index + 1} of '{method}' must be of type {typeof(T).Name}, but a value of type {value.GetType().Name} was passed."),
        };
    }

    internal static T? ConvertResult<T>(object? result, string owner, string method)
    {
        return result switch
        {
            T typed => typed,
            null when default(T) is null => default,
            null => throw new NativeException($"'{owner}.{method}' returned nothing, but a value of type {typeof(T).Name} was expected."),
            _ => throw new NativeException($"'{owner}.{method}' returned a value of type {result.GetType().Name}, but {typeof(T).Name} was expected."),
        };
    }

    private static object? At(ReadOnlySpan<object?> args, int index, string method)
    {
        if ((uint)index >= (uint)args.Length)
        {
            throw new NativeException($"'{method}' needs an argument at position {index + 1}, but only {args.Length} were passed.");
        }

        return args[index];
    }
}
