namespace Zonkle.Platform;

/// <summary>A reference to a Java object: fields to read and methods to call.</summary>
public sealed class JavaObject
{
    private readonly Dictionary<string, object?> _fields = new();
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new();

    public JavaObject(string className) => ClassName = className;

    public string ClassName { get; }

    /// <summary>Sets a field on the Java side (set-up of the stand-in, not recorded).</summary>
    public JavaObject WithField(string name, object? value)
    {
        _fields[name] = value;
        return this;
    }

    /// <summary>Defines a method on the Java side (set-up of the stand-in, not recorded).</summary>
    public JavaObject WithMethod(string name, Func<object?[], object?> body)
    {
        _methods[name] = body;
        return this;
    }

    public T Get<T>(string field)
    {
        JavaBridge.Record(JavaCallKind.GetField, ClassName, field, Array.Empty<object?>());
        if (!_fields.TryGetValue(field, out var value))
            throw new JavaException("java.lang.NoSuchFieldError: " + ClassName + "." + field);
        return JavaBridge.Convert<T>(value, ClassName + "." + field);
    }

    public T Call<T>(string method, params object?[] args) =>
        JavaBridge.Convert<T>(Invoke(method, args), ClassName + "." + method + "()");

    public void Call(string method, params object?[] args) => Invoke(method, args);

    private object? Invoke(string method, object?[] args)
    {
        JavaBridge.Record(JavaCallKind.Call, ClassName, method, args);
        if (!_methods.TryGetValue(method, out var body))
            throw new JavaException("java.lang.NoSuchMethodError: " + ClassName + "." + method);
        return body(args);
    }

    public override string ToString() => "JavaObject(" + ClassName + ")";
}
