using System.Globalization;

namespace Zonkle.Platform;

/// <summary>Raised by the Java side: an unknown class, field or method, or a value of the wrong type.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message) { }
}

public enum JavaCallKind { FindClass, GetStatic, GetField, Call, CallStatic }

/// <summary>One crossing of the bridge, as recorded for tests.</summary>
public readonly record struct JavaCall(JavaCallKind Kind, string ClassName, string Member, IReadOnlyList<object?> Args);

/// <summary>
/// In-process stand-in of the bridge to Android's Java classes. It knows the few classes the game
/// reaches (the haptic constants, the engine's player activity and its view) and records every
/// lookup and call, so tests can tell how often each crossing happened. More classes can be
/// defined by the code that needs them.
/// </summary>
public static class JavaBridge
{
    public const string HapticFeedbackConstantsClass = "android.view.HapticFeedbackConstants";

    /// <summary>The engine's Java player class; its static field holds the running activity.</summary>
    public const string PlayerClass = "com.zonkle.engine.EnginePlayer";

    public const string CurrentActivityField = "currentActivity";

    /// <summary>The activity's field that holds the engine's view.</summary>
    public const string EngineViewField = "mEngineView";

    public const string PerformHapticFeedbackMethod = "performHapticFeedback";

    /// <summary>Android's own values of the haptic constants.</summary>
    private static readonly (string Name, int Value)[] HapticConstants =
    {
        ("LONG_PRESS", 0), ("VIRTUAL_KEY", 1), ("KEYBOARD_TAP", 3), ("CLOCK_TICK", 4), ("CONTEXT_CLICK", 6),
        ("KEYBOARD_RELEASE", 7), ("VIRTUAL_KEY_RELEASE", 8), ("TEXT_HANDLE_MOVE", 9), ("GESTURE_START", 12),
        ("GESTURE_END", 13), ("CONFIRM", 16), ("REJECT", 17),
    };

    /// <summary>The publisher's consent helper of the stand-in library.</summary>
    public const string PublisherHelperClass = "com.vantre.promotion.Stage3d.Stage3dHelper";
    public const string PublisherWrapperClass = "com.vantre.promotion.Stage3d.Stage3dWrapper";
    public const string PublisherResultInterface = "com.vantre.promotion.Stage3d.BoolResultCallback";

    /// <summary>What the stand-in library answers: is the player in a consent country, and does its dialog accept.</summary>
    public static bool ConsentCountry { get; set; } = true;

    public static bool ConsentAnswer { get; set; } = true;

    private static readonly List<Thread> AnswerThreads = new();

    private static readonly object Gate = new();
    private static readonly List<JavaCall> AllCalls = new();
    private static readonly List<int> Performed = new();
    private static Dictionary<string, ClassDefinition> _classes = new();

    static JavaBridge() => Reset();

    internal sealed class ClassDefinition
    {
        public Dictionary<string, object?> StaticFields { get; } = new();
        public Dictionary<string, Func<object?[], object?>> StaticMethods { get; } = new();
    }

    /// <summary>Every lookup and call so far, in order.</summary>
    public static IReadOnlyList<JavaCall> Calls
    {
        get { lock (Gate) return AllCalls.ToArray(); }
    }

    /// <summary>How many crossings of this kind, optionally for one member name.</summary>
    public static int Count(JavaCallKind kind, string? member = null)
    {
        lock (Gate) return AllCalls.Count(c => c.Kind == kind && (member == null || c.Member == member));
    }

    /// <summary>Class lookups of one class name.</summary>
    public static int LookupsOf(string className)
    {
        lock (Gate) return AllCalls.Count(c => c.Kind == JavaCallKind.FindClass && c.ClassName == className);
    }

    /// <summary>The constants the engine's view has performed haptics with, in order.</summary>
    public static IReadOnlyList<int> PerformedHaptics
    {
        get { lock (Gate) return Performed.ToArray(); }
    }

    /// <summary>The engine's view as the player activity holds it.</summary>
    public static JavaObject EngineView { get; private set; } = null!;

    /// <summary>Defines (or replaces) a class with static fields and methods.</summary>
    public static void DefineClass(string name, IReadOnlyDictionary<string, object?>? staticFields = null,
        IReadOnlyDictionary<string, Func<object?[], object?>>? staticMethods = null)
    {
        var def = new ClassDefinition();
        if (staticFields != null) foreach (var (k, v) in staticFields) def.StaticFields[k] = v;
        if (staticMethods != null) foreach (var (k, v) in staticMethods) def.StaticMethods[k] = v;
        lock (Gate) _classes[name] = def;
    }

    internal static ClassDefinition? Find(string name)
    {
        lock (Gate) return _classes.GetValueOrDefault(name);
    }

    internal static void Record(JavaCallKind kind, string className, string member, object?[] args)
    {
        lock (Gate)
        {
            if (AllCalls.Count > 50000) AllCalls.RemoveRange(0, 25000);
            AllCalls.Add(new JavaCall(kind, className, member, args.ToArray()));
        }
    }

    internal static T Convert<T>(object? value, string what)
    {
        if (value is T t) return t;
        if (value != null && typeof(T).IsPrimitive && value is IConvertible)
        {
            try
            {
                return (T)System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                // falls through to the bridge's own error
            }
        }
        throw new JavaException("java.lang.ClassCastException: " + what + " is not " + typeof(T).Name);
    }

    /// <summary>Back to the built-in classes with nothing recorded (a new run).</summary>
    public static void Reset()
    {
        var view = new JavaObject("com.zonkle.engine.EngineView");
        view.WithMethod(PerformHapticFeedbackMethod, args =>
        {
            if (args.Length != 1 || args[0] is not int constant)
                throw new JavaException("java.lang.NoSuchMethodError: performHapticFeedback takes one int");
            var known = HapticConstants.Any(c => c.Value == constant);
            if (known)
                lock (Gate) Performed.Add(constant);
            return known;
        });
        var activity = new JavaObject("com.zonkle.engine.EnginePlayerActivity").WithField(EngineViewField, view);

        var classes = new Dictionary<string, ClassDefinition>();
        var constants = new ClassDefinition();
        foreach (var (name, value) in HapticConstants) constants.StaticFields[name] = value;
        classes[HapticFeedbackConstantsClass] = constants;
        var player = new ClassDefinition();
        player.StaticFields[CurrentActivityField] = activity;
        classes[PlayerClass] = player;

        classes[PublisherWrapperClass] = new ClassDefinition();
        var helper = new ClassDefinition();
        helper.StaticMethods["IsVantreCountryGdpr"] = _ => ConsentCountry;
        helper.StaticMethods["OpenVantreGdprWindow"] = args =>
        {
            if (args.Length != 1 || args[0] is not JavaProxy { InterfaceName: PublisherResultInterface } callback)
                throw new JavaException("java.lang.NoSuchMethodError: OpenVantreGdprWindow takes one " + PublisherResultInterface);
            var answer = ConsentAnswer;
            // the library's dialog answers on a thread of its own, as the real one does
            var thread = new Thread(() => callback.Invoke("OnResult", answer)) { IsBackground = true, Name = "Publisher consent" };
            lock (Gate) AnswerThreads.Add(thread);
            thread.Start();
            return null;
        };
        classes[PublisherHelperClass] = helper;

        Thread[] pending;
        lock (Gate)
        {
            AllCalls.Clear();
            Performed.Clear();
            _classes = classes;
            EngineView = view;
            pending = AnswerThreads.ToArray();
            AnswerThreads.Clear();
        }
        foreach (var t in pending) t.Join();
        ConsentCountry = true;
        ConsentAnswer = true;
    }

    /// <summary>Waits until every answer the stand-in library started on its own threads has been given.</summary>
    public static void WaitForAnswers()
    {
        Thread[] pending;
        lock (Gate)
        {
            pending = AnswerThreads.ToArray();
            AnswerThreads.Clear();
        }
        foreach (var t in pending) t.Join();
    }
}
