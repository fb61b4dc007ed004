using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Where gems fly to: the gem counter of the level screen, in canvas and in world terms.</summary>
public static class GemCounterTarget
{
    /// <summary>The counter's centre on the canvas, or null when the screen has none.</summary>
    public static Vector2? CanvasPoint()
    {
        var pill = GemAmount.instance?.gemAmountText?.Node.Parent?.GetComponent<UiRect>();
        if (pill == null || !pill.Node.ActiveInHierarchy) return null;
        return pill.ScreenRect.Center;
    }

    /// <summary>The world point that shows over the counter at the given distance from the camera.</summary>
    public static Vector3? WorldPoint(Camera camera, float distance)
    {
        if (CanvasPoint() is not { } canvas) return null;
        return camera.ScreenToWorldPoint(UiSystem.CanvasToScreen(canvas), distance);
    }
}
