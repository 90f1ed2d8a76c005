/*
 * Exercises the registry through which native classes are created and called by string name, with
 * small in-memory fakes in place of a platform. A test registers a factory or a static method
 * under a class name, then calls through NativeObject or NativeClass, and the call ends in the
 * fake's handler with the method name and its arguments. Counter is an instance with state, and
 * EchoProxy is a listener called back by method name. The registry and the current activity are
 * static, so the constructor resets both and the class belongs to the static-state collection.
 */
using Tollvane.Engine.Native;

namespace Tollvane.Engine.Tests.Native;

[Collection(StaticStateCollection.Name)]
public sealed class NativeRegistryTests
{
    private const string CounterClass = "com.example.test.Counter";
    private const string RestartClass = "com.example.test.Restart";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before every one and no
    /// registration or activity left by another test shows through.
    /// </summary>
    public NativeRegistryTests()
    {
        NativeRegistry.Clear();
        NativePlatform.CurrentActivity = null;
    }

    [Fact]
    public void Instance_methods_are_reached_by_literal_name_with_their_arguments()
    {
        // The factory reads 40 from argument 0 of the constructor call; adding 2 later gives the
        // 42 expected from "get".
        NativeRegistry.RegisterClass(CounterClass, args => new Counter(NativeArguments.Get<int>(args, 0, "<init>")));
        var counter = new NativeObject(CounterClass, 40);

        counter.Call("add", 2);
        // A typed variable makes the null arrive as one argument that holds null, since a bare
        // null literal could be taken for the whole argument array. Counter starts with "initial"
        // remembered, so reading null back proves that the call arrived.
        string? absent = null;
        counter.Call("remember", absent);

        Assert.Equal(42, counter.Call<int>("get"));
        Assert.Null(counter.Call<string>("remembered"));
        Assert.Equal(CounterClass, counter.ClassName);
        // "get" exists, so the failure of "Get" shows that case matters.
        var unknown = Assert.Throws<NativeMethodNotFoundException>(() => counter.Call("Get"));
        Assert.Equal("Get", unknown.Method);
    }

    [Fact]
    public void A_class_that_is_not_registered_fails_on_creation_and_on_static_calls()
    {
        var created = Assert.Throws<NativeClassNotFoundException>(() => new NativeObject("com.example.Missing"));
        var bound = Assert.Throws<NativeClassNotFoundException>(() => new NativeClass("com.example.Missing"));

        Assert.Contains("'com.example.Missing' is not registered", created.Message, StringComparison.Ordinal);
        Assert.Equal("com.example.Missing", bound.ClassName);
    }

    [Fact]
    public void Static_methods_receive_the_activity_and_are_case_sensitive()
    {
        var activity = new object();
        object? seen = null;
        // The captured local lets the test check afterwards that the very same activity object
        // came through, not merely an equal one.
        NativeRegistry.RegisterStaticMethod(RestartClass, "restartApp", args =>
        {
            seen = args[0];
            return NativeArguments.Box(true);
        });
        NativePlatform.CurrentActivity = activity;

        var restart = new NativeClass(RestartClass);

        Assert.True(restart.CallStatic<bool>("restartApp", NativePlatform.CurrentActivity));
        Assert.Same(activity, seen);
        Assert.Throws<NativeMethodNotFoundException>(() => restart.CallStatic<bool>("RestartApp", activity));
        // The name is known here but has no factory. Assert.Throws accepts the exact type alone,
        // so a subclass of NativeException would fail this check.
        var noConstructor = Assert.Throws<NativeException>(() => new NativeObject(RestartClass));
        Assert.Contains("static methods only", noConstructor.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Results_of_the_wrong_type_or_missing_values_name_the_method_and_the_types()
    {
        NativeRegistry.RegisterClass(CounterClass, _ => new Counter(0));
        var counter = new NativeObject(CounterClass);
        counter.Call("remember", (string?)null);

        // Counter returns a boxed int for "get", which can't be read as a string. "remembered"
        // returns null, which is a valid string result but not a valid bool, hence the second
        // message.
        var wrongType = Assert.Throws<NativeException>(() => counter.Call<string>("get"));
        var missing = Assert.Throws<NativeException>(() => counter.Call<bool>("remembered"));

        Assert.Equal($"'{CounterClass}.get' returned a value of type Int32, but String was expected.", wrongType.Message);
        Assert.Equal($"'{CounterClass}.remembered' returned nothing, but a value of type Boolean was expected.", missing.Message);
    }

    [Fact]
    public void Unregistering_stops_new_instances_but_keeps_existing_ones_working()
    {
        NativeRegistry.RegisterClass(CounterClass, _ => new Counter(5));
        var existing = new NativeObject(CounterClass);

        Assert.True(NativeRegistry.Unregister(CounterClass));

        Assert.False(NativeRegistry.IsRegistered(CounterClass));
        // The object made before the removal still reaches its own Counter, so its calls don't
        // depend on the name staying registered.
        Assert.Equal(5, existing.Call<int>("get"));
        Assert.Throws<NativeClassNotFoundException>(() => new NativeObject(CounterClass));
    }

    [Fact]
    public void A_proxy_is_called_back_by_interface_method_name()
    {
        var proxy = new EchoProxy();

        Assert.Equal("hi!", proxy.Call<string>("echo", "hi"));
        // "shout" falls to the default arm of EchoProxy, and the resulting exception carries the
        // interface name given to the base constructor and the argument count.
        var unknown = Assert.Throws<NativeMethodNotFoundException>(() => proxy.Call("shout", "hi"));
        Assert.Equal("com.example.test.EchoListener", unknown.Owner);
        Assert.Contains("taking 1 argument(s)", unknown.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "Argument 1 of 'finishPurchase' must be of type Boolean, but a null reference was passed.")]
    [InlineData("true", "Argument 1 of 'finishPurchase' must be of type Boolean, but a value of type String was passed.")]
    public void Argument_errors_say_what_was_expected_and_what_came(object? passed, string expected)
    {
        // Indexes start at 0 but messages count from 1, so index 0 is reported as "Argument 1".
        var error = Assert.Throws<NativeException>(() => NativeArguments.GetBool([passed], 0, "finishPurchase"));

        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void Argument_count_and_position_are_checked()
    {
        Assert.Throws<NativeException>(() => NativeArguments.ExpectCount(["a"], 2, "trackEvent"));
        var missing = Assert.Throws<NativeException>(() => NativeArguments.GetString(["a"], 1, "trackEvent"));
        Assert.Equal("'trackEvent' needs an argument at position 2, but only 1 were passed.", missing.Message);
        // Boxing the same boolean twice must give one shared object, so the check is on identity
        // and not on value.
        Assert.Same(NativeArguments.Box(true), NativeArguments.Box(true));
    }

    private sealed class Counter(int start) : INativeInstance
    {
        private int _value = start;
        private string? _remembered = "initial";

        public object? Invoke(string method, ReadOnlySpan<object?> args)
        {
            switch (method)
            {
                case "add":
                    _value += NativeArguments.Get<int>(args, 0, method);
                    return null;
                case "get":
                    return _value;
                case "remember":
                    // The count is checked before the argument is read, so a call with too few or
                    // too many arguments leaves the remembered text as it was.
                    NativeArguments.ExpectCount(args, 1, method);
                    _remembered = NativeArguments.GetString(args, 0, method);
                    return null;
                case "remembered":
                    return _remembered;
                default:
                    throw new NativeMethodNotFoundException(CounterClass, method, args.Length);
            }
        }
    }

    private sealed class EchoProxy() : NativeProxy("com.example.test.EchoListener")
    {
        protected override object? Invoke(string method, ReadOnlySpan<object?> args) => method switch
        {
            "echo" => NativeArguments.GetString(args, 0, method) + "!",
            _ => throw UnknownMethod(method, args),
        };
    }
}
