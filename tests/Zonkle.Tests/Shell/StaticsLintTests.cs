/*
 * Compares the static fields of the game and the engine before and after a long played run. The
 * start values come from fresh copies of both assemblies in their own load context, and the end
 * values from the live ones once the run is disposed and both resets are done. Each value becomes
 * text, because objects of the two copies have different types and cannot be compared directly. A
 * difference that is not on the allowlist, an allowlist entry that no longer differs, and a static
 * event that still has listeners all count as faults, reported together.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Xunit.Abstractions;
using Zonkle.Platform;

namespace Zonkle.Tests.Shell;

/// <summary>
/// Every static of the game and the engine is back at its first value after a played run and a
/// reset, so one run never leaks into the next (flow tests, a new game in the same process).
/// </summary>
[Collection("Statics")]
public sealed class StaticsLintTests
{
    /// <summary>Statics a reset may leave as they are, each with why; an entry that no longer differs fails.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Zonkle.Platform.DataFolder._path"] = "the data folder of the last run: every engine sets its own first",
        ["Zonkle.Platform.SceneManager.ExceptionHandler"] = "the host's error sink: every host sets its own",
        ["Zonkle.Platform.AssetPaths._root"] = "the assets folder, found once beside the program: the same for the whole process",
        ["Zonkle.Platform.GltfLoader.Cache"] = "templates read from files that do not change: kept so the next run loads fast",
        ["Zonkle.Platform.MaterialLoader.Cache"] = "board skins read from files that do not change: kept so the next run loads fast",
        ["Zonkle.Platform.Audio.Clips"] = "sounds read from files that do not change: kept so the next run loads fast",
        ["Zonkle.Platform.Mesh._nextId"] = "ids stay unique in the process, so the renderer never takes a new mesh for an old one's GPU copy",
        ["Zonkle.Platform.Texture._nextId"] = "ids stay unique in the process, so the renderer never takes a new texture for an old one's GPU copy",
        ["Zonkle.Props.MeshCache"] = "prop meshes made by code, the same in every run",
        ["Zonkle.GallerySceneBuilder.Boxes"] = "gallery wall meshes made by code, the same in every run",
        ["Zonkle.GallerySceneBuilder._plinth"] = "the plinth mesh made by code, the same in every run",
        ["Zonkle.GallerySceneBuilder._sample"] = "the sample piece mesh made by code, the same in every run",
        ["Zonkle.GallerySceneBuilder._trophy"] = "the trophy mesh made by code, the same in every run",
    };

    /// <summary>
    /// The live copies the tests run on. They also give the file paths for the fresh copies and the
    /// names by which Describe tells the program's own types from others.
    /// </summary>
    private static readonly Assembly[] Assemblies = { typeof(ZonkleGame).Assembly, typeof(Engine).Assembly };

    private readonly ITestOutputHelper _out;

    public StaticsLintTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void APlayedRunLeavesNoStaticBehindItsReset()
    {
        var start = StartValues();
        var run = new GameRun(new GameOptions { Autoplay = true });
        var soak = new AutoplaySoak(); // left listening on purpose: the reset must let it go
        try
        {
            run.Boot();
            Assert.True(run.Host.RunUntil(() => soak.LevelsFinished >= 20, 600), "the bot got stuck in " + run.Scene);
            run.Dispose();
            // The resets come after the run is disposed, so anything its shutdown writes to a
            // static is covered too.
            ZonkleGame.ResetStatics();
            Engine.ResetStatics();

            var now = Values(Assemblies);
            // Fields are matched by full name, and a name missing from the live values is passed
            // over here; if it is on the allowlist, the second check below still reports it.
            var differ = start.Where(s => now.TryGetValue(s.Key, out var v) && v != s.Value)
                .Select(s => s.Key).ToHashSet();
            // Three sources of faults are joined and sorted, so one failure lists them all in a
            // stable order. A counter that went from 1 to 40 and is not allowed reads "...:
            // started 1, now 40".
            var faults = differ.Where(k => !Allowed.ContainsKey(k))
                .Select(k => $"{k}: started {start[k]}, now {now[k]}")
                .Concat(Allowed.Keys.Where(k => !differ.Contains(k)).Select(k => k + ": on the allowlist but back at its start value (or gone)"))
                .Concat(ListenedEvents())
                .OrderBy(f => f, StringComparer.Ordinal).ToList();
            foreach (var f in faults) _out.WriteLine(f);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            soak.Dispose();
            // On the passing path this is the second Dispose of the run, so GameRun and its host
            // have to accept being disposed twice.
            run.Dispose();
        }
    }

    /// <summary>The statics as fresh copies of the assemblies hold them, before any game ran.</summary>
    private static Dictionary<string, string> StartValues()
    {
        var context = new FreshCopies();
        try
        {
            // The result holds only strings, so it keeps no object of the copies alive and the
            // context can unload.
            return Values(Assemblies.Select(a => context.LoadFromAssemblyPath(a.Location)).ToArray());
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>
    /// Returning null for other names leaves them to the default context, so both copies share the
    /// framework's types. The typeof checks in Fields and the type cases in Describe rely on that.
    /// Being collectible is what makes Unload possible.
    /// </summary>
    private sealed class FreshCopies() : AssemblyLoadContext("statics lint", isCollectible: true)
    {
        // the game's copy must see the engine's copy, not the one the tests run on
        protected override Assembly? Load(AssemblyName name) =>
            Assemblies.Any(a => a.GetName().Name == name.Name)
                ? Assemblies.Where(a => a.GetName().Name == name.Name)
                    .Select(a => LoadFromAssemblyPath(a.Location)).First()
                : null;
    }

    /// <summary>
    /// Open generic types are left out because their static fields have no value until the type
    /// arguments are known. Compiler-made types, such as those that cache lambdas, hold no state of
    /// the game.
    /// </summary>
    private static IEnumerable<Type> Types(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.ContainsGenericParameters && !t.Name.StartsWith('<') && !IsCompilerMade(t));

    /// <summary>
    /// Looks outwards through the declaring types as well, since a type nested in a generated one
    /// need not carry the attribute itself.
    /// </summary>
    private static bool IsCompilerMade(Type t) =>
        t.GetCustomAttribute<CompilerGeneratedAttribute>() != null || (t.DeclaringType != null && IsCompilerMade(t.DeclaringType));

    /// <summary>Writable statics, and readonly ones that hold a collection (its contents can change).</summary>
    private static IEnumerable<FieldInfo> Fields(Type t) =>
        t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || typeof(IEnumerable).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string)))
            .Where(f => !IsEvent(t, f));

    /// <summary>
    /// A field-like event is stored in a private field of the same name. It is kept out of the
    /// values because ListenedEvents reports it, with the names of its listeners.
    /// </summary>
    private static bool IsEvent(Type t, FieldInfo f) =>
        t.GetEvent(f.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) != null;

    private static string Name(FieldInfo f)
    {
        // An auto-property's field is named after the property: "<Scene>k__BackingField" becomes
        // "Scene". Together with the dots for nested types this gives the form used for the
        // allowlist's keys.
        var name = f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return f.DeclaringType!.FullName!.Replace('+', '.') + "." + name;
    }

    private static Dictionary<string, string> Values(Assembly[] assemblies)
    {
        var values = new Dictionary<string, string>();
        foreach (var t in assemblies.SelectMany(Types))
        {
            // Makes sure the static initialisers have run before the fields are read. On the live
            // assemblies it does nothing for a type already initialised, so it cannot hide a
            // changed value.
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            foreach (var f in Fields(t)) values[Name(f)] = Describe(f.GetValue(null), 2);
        }
        return values;
    }

    private static IEnumerable<string> ListenedEvents()
    {
        foreach (var t in Assemblies.SelectMany(Types))
        foreach (var e in t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            // An event with hand-written accessors may have no such field, and one without
            // listeners holds null; the pattern below skips both.
            var field = t.GetField(e.Name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field?.GetValue(null) is Delegate d)
                yield return $"{t.FullName}.{e.Name}: still heard by {string.Join(", ", d.GetInvocationList().Select(l => l.Method.DeclaringType?.Name + "." + l.Method.Name))}";
        }
    }

    /// <summary>A value as text that two copies of an assembly can compare: primitives by value,
    /// collections by their count, the engine's and game's own objects by their fields.</summary>
    private static string Describe(object? value, int depth)
    {
        // The order matters: a string is also enumerable, so it must be caught before the
        // collections. Bool needs its own case because it does not implement IFormattable.
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case IFormattable f when value.GetType().IsPrimitive || value.GetType().IsEnum: return f.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case Delegate d: return "a delegate of " + d.GetInvocationList().Length;
            case ICollection c: return value.GetType().Name + " of " + c.Count;
        }
        var type = value.GetType();
        // Reached by collections without the non-generic ICollection, such as HashSet<T>, which
        // are counted by walking through them.
        if (value is IEnumerable and not IFormattable) return type.Name + " (" + ((IEnumerable)value).Cast<object>().Count() + ")";
        // Compared by name, because the fresh copy of an assembly is a different Assembly object
        // from the live one.
        var own = Assemblies.Any(a => a.GetName().Name == type.Assembly.GetName().Name);
        // The depth limit also ends cycles between objects. From 2, a static object shows its
        // fields and those of the objects they hold; one level further down only a type name is
        // left, or a struct's text. A foreign class gives its type name alone, so a new instance
        // of it is no difference.
        if (!own || depth == 0)
            return type.IsValueType ? type.Name + " " + Convert.ToString(value, CultureInfo.InvariantCulture) : "a " + type.Name;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => f.Name + "=" + Describe(f.GetValue(value), depth - 1));
        return type.Name + " {" + string.Join(", ", fields) + "}";
    }
}
