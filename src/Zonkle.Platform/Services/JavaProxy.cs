namespace Zonkle.Platform;

/// <summary>
/// A callback proxy: a C# object that implements a Java interface, whose methods the Java side
/// calls (often on a thread of its own).
/// </summary>
public sealed class JavaProxy
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new();

    public JavaProxy(string interfaceName) => InterfaceName = interfaceName;

    public string InterfaceName { get; }

    public JavaProxy WithMethod(string name, Func<object?[], object?> body)
    {
        _methods[name] = body;
        return this;
    }

    /// <summary>The Java side calls one of the interface's methods.</summary>
    public object? Invoke(string method, params object?[] args)
    {
        JavaBridge.Record(JavaCallKind.Call, InterfaceName, method, args);
        if (!_methods.TryGetValue(method, out var body))
            throw new JavaException("java.lang.AbstractMethodError: " + InterfaceName + "." + method);
        return body(args);
    }

    public override string ToString() => "JavaProxy(" + InterfaceName + ")";
}
