/*
 * Resolves a class by name in the constructor, then serves static reads and calls from the
 * definition found there. Each step is recorded with JavaBridge before it can fail, so failed
 * attempts count too.
 */
namespace Zonkle.Platform;

/// <summary>A Java class found by name; static fields and methods.</summary>
public sealed class JavaClass
{
    /// <summary>
    /// Held for the object's life: a later DefineClass or Reset on the bridge does not reach an
    /// existing instance.
    /// </summary>
    private readonly JavaBridge.ClassDefinition _definition;

    /// <summary>Looks the class up; an unknown name throws <see cref="JavaException"/> as the real bridge does.</summary>
    public JavaClass(string name)
    {
        Name = name;
        JavaBridge.Record(JavaCallKind.FindClass, name, "", Array.Empty<object?>());
        _definition = JavaBridge.Find(name) ?? throw new JavaException("java.lang.ClassNotFoundException: " + name);
    }

    public string Name { get; }

    public T GetStatic<T>(string field)
    {
        JavaBridge.Record(JavaCallKind.GetStatic, Name, field, Array.Empty<object?>());
        if (!_definition.StaticFields.TryGetValue(field, out var value))
            throw new JavaException("java.lang.NoSuchFieldError: " + Name + "." + field);
        // An int 3 read as long gives 3; a null value throws, even for a reference type.
        return JavaBridge.Convert<T>(value, Name + "." + field);
    }

    public T CallStatic<T>(string method, params object?[] args) =>
        JavaBridge.Convert<T>(InvokeStatic(method, args), Name + "." + method + "()");

    /// <summary>
    /// Skips Convert, so a method that returns null can be called this way.
    /// </summary>
    public void CallStatic(string method, params object?[] args) => InvokeStatic(method, args);

    private object? InvokeStatic(string method, object?[] args)
    {
        JavaBridge.Record(JavaCallKind.CallStatic, Name, method, args);
        if (!_definition.StaticMethods.TryGetValue(method, out var body))
            throw new JavaException("java.lang.NoSuchMethodError: " + Name + "." + method);
        return body(args);
    }
}
