using Zonkle.Platform;

namespace Zonkle.Desktop;

/// <summary>
/// Prepares the game's and the physics' code on a low-priority worker from the start, while the
/// window opens, so neither the first board nor the first hammer smash or explosion of a run stops
/// to compile what it calls or to load the types it uses.
/// </summary>
internal static class CodeWarmUp
{
    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code warm-up" };
        thread.Start();
    }

    private static void Run()
    {
        var assemblies = new[] { typeof(Engine).Assembly, typeof(ZonkleGame).Assembly }
            .Concat(typeof(Engine).Assembly.GetReferencedAssemblies().Where(a => a.Name == "Jitter2").Select(System.Reflection.Assembly.Load));
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try
                    {
                        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException or MissingMethodException)
                    {
                        // a method the runtime cannot compile ahead stays for its first call
                    }
                }
            }
        }
        // the contact code's generic parts are compiled only by running it
        PhysicsWorld.WarmUp();
    }
}
