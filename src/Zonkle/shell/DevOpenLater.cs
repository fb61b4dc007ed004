using System.Collections;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Makers' openers for screens that are only reached by playing on from another one: the chest room
/// once its three keys are spent, the memory puzzle's reward panel, the gallery's whole-row view.
/// Each plays the steps a player would, on a runner that outlives the scene it starts in.
/// </summary>
internal static class DevOpenLater
{
    public static void Register()
    {
        DevOpen.Register("chestspent", level => Run(SpendChestKeys(level)));
        DevOpen.Register("memoryreward", level => Run(FinishMemory(level)));
        DevOpen.Register("galleryrow", level => Run(WholeRow(level)));
    }

    private static void Run(IEnumerator steps)
    {
        var node = new Node("Makers' opener");
        SceneManager.DontDestroyOnLoad(node);
        node.AddComponent<Runner>().StartSequence(Then(steps, node), "DevOpenLater");
    }

    private static IEnumerator Then(IEnumerator steps, Node node)
    {
        while (steps.MoveNext()) yield return steps.Current;
        node.Destroy();
    }

    private static IEnumerator SpendChestKeys(LevelManager level)
    {
        DevOpen.Open("chest", level);
        var room = level.boxManager;
        if (room == null) yield break;
        yield return Wait.Until(() => room.IsOpen);
        // the boxes drop in first; then three taps, as a player spends the keys
        yield return Wait.Seconds(1.5f);
        foreach (var box in room.giftBoxes.Take(3))
        {
            box.OnTap();
            yield return Wait.Seconds(0.4f);
        }
    }

    private static IEnumerator FinishMemory(LevelManager level)
    {
        DevOpen.Open("memory", level);
        var generator = level.pairPuzzleGenerator;
        if (generator == null) yield break;
        yield return Wait.Seconds(1.5f);
        generator.ExitPuzzle(false);
    }

    private static IEnumerator WholeRow(LevelManager level)
    {
        DevOpen.Open("gallery", level);
        yield return Wait.Until(() => GalleryManager.instance != null);
        yield return Wait.Seconds(1f);
        GalleryManager.instance?.CurrentRow?.ZoomOut(false);
    }

    private sealed class Runner : Component
    {
    }
}
