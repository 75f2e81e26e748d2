/*
 * Checks the bridge that lets engine code call Java-style classes and be called back by them, with
 * .NET classes standing on the Java side. Outgoing calls go from a JavaClass or JavaObject through
 * a JavaBridge to an installed Counter, which notes each call and answers by method name. Incoming
 * calls go through Invoke on a proxy, which finds the method by name and checks the arguments. The
 * tests cover value conversion in both directions, the wording of failures, one bridge per runtime
 * and the refusal of disposed handles.
 */
using TileOrchard.Engine.Interop;

namespace TileOrchard.Engine.Tests.Interop;

public sealed class JavaSeamTests
{
    private sealed class Counter : JavaClassImplementation
    {
        public readonly List<string> Calls = new();
        public Counter() : base("com.example.Counter") { }

        public override object? CallStatic(string method, IReadOnlyList<object?> args)
        {
            // Noted before the method is chosen, so calls that go on to throw are listed too. An
            // empty list therefore proves that no call got as far as this class.
            Calls.Add($"{method}({string.Join(",", args.Select(a => a?.ToString() ?? "null"))})");
            return method switch
            {
                "nothing" => null,
                "twice" => (int)args[0]! * 2,
                "flag" => true,
                "name" => "counter",
                "point" => new JavaFields("com.example.Point", ("x", (object?)3), ("y", 4)),
                "boom" => throw new InvalidOperationException("kaput"),
                _ => base.CallStatic(method, args),
            };
        }
    }

    /// <summary>
    /// The handlers are found by name whether private or public: onValue and onPoint are private,
    /// onPing is public.
    /// </summary>
    private sealed class Listener() : JavaProxy("com.example.Listener")
    {
        public readonly List<string> Heard = new();
        private void onValue(int v, string s) => Heard.Add($"{v}:{s}");
        private void onPoint(JavaObject? p) => Heard.Add(p == null ? "null" : $"{p.Get<int>("x")},{p.Get<int>("y")}");
        public void onPing() => Heard.Add("ping");
    }

    [Fact]
    public void Static_calls_convert_arguments_and_results()
    {
        var java = new JavaBridge();
        var counter = new Counter();
        java.Install(counter);
        var cls = new JavaClass(java, "com.example.Counter");
        var listener = new Listener();

        // One argument of each accepted kind, with null and a proxy among them. The text checked
        // at the end shows how each of them looked on arrival.
        cls.CallStatic("nothing", "a", 1, true, null, listener);
        Assert.Equal(42, cls.CallStatic<int>("twice", 21));
        Assert.True(cls.CallStatic<bool>("flag"));
        Assert.Equal("counter", cls.CallStatic<string>("name"));
        // The JavaFields value built by Counter comes back as a JavaObject whose fields are read
        // by name.
        var point = cls.CallStatic<JavaObject>("point");
        Assert.Equal((3, 4), (point.Get<int>("x"), point.Get<int>("y")));
        // Null is a valid result when a reference type is asked for. The same method asked for an
        // int is one of the Failures rows.
        Assert.Null(cls.CallStatic<JavaObject?>("nothing"));
        Assert.Equal("nothing(a,1,True,null,proxy of com.example.Listener)", counter.Calls[0]);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with the call that must produce it. The
    /// rows that use Counter rely on the test having installed it in the bridge first.
    /// </summary>
    public static TheoryData<string, Action<JavaBridge>> Failures => new()
    {
        { "java class not found: com.example.Missing", j => _ = new JavaObject(j, "com.example.Missing") },
        { "no method com.example.Counter.absent taking 1 argument(s)", j => new JavaClass(j, "com.example.Counter").CallStatic("absent", 1) },
        { "returned null, expected Int32", j => new JavaClass(j, "com.example.Counter").CallStatic<int>("nothing") },
        { "returned Boolean, expected String", j => new JavaClass(j, "com.example.Counter").CallStatic<string>("flag") },
        { "a Double cannot be passed to java", j => new JavaClass(j, "com.example.Counter").CallStatic("nothing", 1.5) },
        { "boom threw InvalidOperationException: kaput", j => new JavaClass(j, "com.example.Counter").CallStatic("boom") },
        { "no field com.example.Point.z", j => new JavaClass(j, "com.example.Counter").CallStatic<JavaObject>("point").Get<int>("z") },
        { "has no constructor", j => _ = new JavaObject(j, "com.example.Counter") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_is_a_java_exception_with_a_clear_message(string message, Action<JavaBridge> call)
    {
        var java = new JavaBridge();
        java.Install(new Counter());
        // Assert.Throws accepts only the exact type, so the InvalidOperationException that "boom"
        // raises inside Counter has to arrive wrapped in a JavaException.
        var e = Assert.Throws<JavaException>(() => call(java));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Proxies_receive_calls_by_method_name_with_arguments()
    {
        var listener = new Listener();
        listener.Invoke("onValue", 7, "seven");
        listener.Invoke("onPoint", new JavaFields("com.example.Point", ("x", (object?)1), ("y", 2)));
        // The brackets make an argument list holding one null. A bare null would be taken as the
        // list itself.
        listener.Invoke("onPoint", [null]);
        listener.Invoke("onPing");
        Assert.Equal(["7:seven", "1,2", "null", "ping"], listener.Heard);

        // Three refusals: an unknown name, a value of the wrong type and a null for an int.
        // Positions in the message count from 1, so "x" is argument 1.
        Assert.Contains("no method com.example.Listener.onMissing", Assert.Throws<JavaException>(() => listener.Invoke("onMissing")).Message);
        Assert.Contains("argument 1 is String, expected Int32", Assert.Throws<JavaException>(() => listener.Invoke("onValue", "x", "y")).Message);
        Assert.Throws<JavaException>(() => listener.Invoke("onValue", null, "y"));
    }

    /// <summary>
    /// Writes its own name in front of every line, so a call that lands on the wrong proxy of the
    /// same type shows up in the shared list.
    /// </summary>
    private sealed class Recorder(string name, List<string> heard) : JavaProxy("com.example.Recorder")
    {
        private void onTwo(int a, int b) => heard.Add($"{name}.onTwo({a},{b})");
        private void onFlag(bool f, string? s) => heard.Add($"{name}.onFlag({f},{s ?? "null"})");
        private void onObject(JavaObject? o) => heard.Add($"{name}.onObject({o?.Get<int>("x").ToString() ?? "null"})");
        // Shapes without a delegate of their own go through reflection.
        private void onThree(int a, int b, int c) => heard.Add($"{name}.onThree({a},{b},{c})");
        private void onMaybe(int? v) => heard.Add($"{name}.onMaybe({v?.ToString() ?? "null"})");
        private int answer(int v) => v + 1;
        private void onBoom(int v) => throw new InvalidOperationException($"boom {v}");
    }

    [Fact]
    public void Kept_dispatch_runs_the_method_called_with_its_own_arguments_on_its_own_proxy()
    {
        // Two proxies of one type, their methods called in turns with changing values, and one array the caller
        // fills anew for every call: each call reaches the right proxy with the values it was made with.
        var heard = new List<string>();
        var first = new Recorder("first", heard);
        var second = new Recorder("second", heard);
        // Reused in both rounds, so arguments kept from the first call would show as (1,10) where
        // (2,20) is expected.
        var pair = new object?[2];
        for (int i = 1; i <= 2; i++)
        {
            // The two proxies swap roles in the second round. After both rounds each has run
            // onTwo, onFlag, onThree and onMaybe once, and onObject twice, once with a point and
            // once with null.
            var (proxy, other) = i == 1 ? (first, second) : (second, first);
            pair[0] = i; pair[1] = i * 10;
            proxy.Invoke("onTwo", pair);
            other.Invoke("onFlag", i == 2, i == 2 ? null : "s");
            proxy.Invoke("onObject", new JavaFields("com.example.Point", ("x", (object?)i)));
            other.Invoke("onObject", [null]);
            proxy.Invoke("onThree", i, i + 1, i + 2);
            other.Invoke("onMaybe", i == 1 ? null : i);
        }
        Assert.Equal(
        [
            "first.onTwo(1,10)", "second.onFlag(False,s)", "first.onObject(1)", "second.onObject(null)", "first.onThree(1,2,3)", "second.onMaybe(null)",
            "second.onTwo(2,20)", "first.onFlag(True,null)", "second.onObject(2)", "first.onObject(null)", "second.onThree(2,3,4)", "first.onMaybe(2)",
        ], heard);

        // The result of a private method comes back to the caller: 7 + 1 = 8.
        Assert.Equal(8, first.Invoke("answer", 7));
        // An exception thrown inside a proxy method reaches the caller with its own type and
        // message, unlike one thrown inside Counter, which arrives as a JavaException.
        Assert.Equal("boom 4", Assert.Throws<InvalidOperationException>(() => first.Invoke("onBoom", 4)).Message);
        Assert.Contains("argument 2 is String, expected Int32", Assert.Throws<JavaException>(() => first.Invoke("onTwo", 1, "x")).Message);
        // Null is refused for a plain int, while onMaybe above takes it because its parameter is
        // int?.
        Assert.Throws<JavaException>(() => second.Invoke("onTwo", null, 1));
    }

    [Fact]
    public void The_current_activity_is_a_static_field_of_the_player_class_per_runtime()
    {
        var rt = new EngineRuntime();
        var java = JavaBridge.Of(rt);
        // Asking twice for one runtime gives the same bridge, and a second runtime gets another,
        // so state such as the current activity is not shared between runtimes.
        Assert.Same(java, JavaBridge.Of(rt));
        Assert.NotSame(java, JavaBridge.Of(new EngineRuntime()));

        var activity = new JavaClass(java, JavaBridge.PlayerClass).GetStatic<JavaObject?>("currentActivity");
        Assert.Same(java.CurrentActivity, activity);
        Assert.Equal(JavaBridge.ActivityClass, activity!.ClassName);
    }

    /// <summary>
    /// Ways of touching a disposed handle. In the static call argument row the class handle is new
    /// and live, so the refusal has to come from the argument. In the last row, merely storing the
    /// handle as a field value must throw.
    /// </summary>
    public static TheoryData<string, Action<JavaBridge, JavaObject>> UsesOfAReleasedHandle => new()
    {
        { "field read", (_, o) => o.Get<int>("x") },
        { "instance call", (_, o) => o.Call("clear") },
        { "static call", (_, o) => o.CallStatic("nothing") },
        { "static call with a result", (_, o) => o.CallStatic<int>("twice", 2) },
        { "static field", (_, o) => o.GetStatic<JavaObject?>("currentActivity") },
        { "argument of a static call", (j, o) => new JavaClass(j, "com.example.Counter").CallStatic("nothing", o) },
        { "field of a value object", (_, o) => new JavaFields("com.example.Box", ("inner", (object?)o)) },
    };

    [Theory]
    [MemberData(nameof(UsesOfAReleasedHandle))]
    public void A_released_handle_refuses_every_use(string use, Action<JavaBridge, JavaObject> call)
    {
        var java = new JavaBridge();
        var counter = new Counter();
        java.Install(counter);
        var handles = new[]
        {
            new JavaObject(new JavaFields("com.example.Point", ("x", (object?)1))),
            new JavaClass(java, "com.example.Counter"),
            new JavaClass(java, JavaBridge.PlayerClass),
        };
        // Each use runs on all three handles, even where it does not fit, such as reading field
        // "x" from a class. The message must still say "released", so that check has to come
        // before the lookup of a field or method.
        foreach (var handle in handles)
        {
            handle.Dispose();
            var e = Assert.Throws<JavaException>(() => call(java, handle));
            Assert.True(e.Message.Contains("released"), $"{use} on {handle.ClassName}: {e.Message}");
        }
        // Counter notes every call on entry, so this shows the refusals happened before anything
        // reached it.
        Assert.Empty(counter.Calls);
    }
}
