using System.Globalization;
using Zonkle.Platform;

namespace Zonkle.Desktop;

/// <summary>What the engine keeps across scenes, counted for the memory figures of a long run.</summary>
internal static class EngineCensus
{
    public static string Line() => string.Create(CultureInfo.InvariantCulture,
        $"templates {GltfLoader.CachedCount}, materials {MaterialLoader.CachedCount}, live components {SceneManager.LiveComponents.Count}, colliders {Physics.Colliders.Count}, log lines {Log.Entries.Count}, events {SdkEvents.Recorded.Count}");
}
