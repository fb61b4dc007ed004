/*
 * Works out the remaining hits each frame as HitCount minus the level's _tapCount, and shows or
 * hides the root to match. Text and pips are redrawn only when the number changes.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Shows, in the hit phase, how many hits the figure still takes.</summary>
public sealed class HitsLeftDisplay : Component
{
    public const int MaxPips = 10;
    private const float PipSpacing = 56;

    public Node? root;
    public UiText? text;
    public UiImage[] pips = Array.Empty<UiImage>();
    public LevelManager? levelManager;

    /// <summary>
    /// No real count is -1, so the first one is always drawn.
    /// </summary>
    private int _shown = -1;

    protected override void LateUpdate()
    {
        var level = levelManager;
        var left = level != null && level.InHitPhase ? LevelManager.HitCount - level._tapCount : 0;
        root?.SetActive(left > 0);
        if (left <= 0 || left == _shown) return;
        _shown = left;
        if (text != null) text.Text = left == 1 ? "LAST HIT!" : left + " HITS LEFT";
        var total = Math.Min(LevelManager.HitCount, pips.Length);
        for (var i = 0; i < pips.Length; i++)
        {
            var pip = pips[i];
            pip.Node.SetActive(i < total);
            // Centres the row on x = 0: three pips stand at -56, 0 and 56, two at -28 and 28.
            pip.Rect.AnchoredPosition = new Vector2((i - (total - 1) / 2f) * PipSpacing, 30);
            // spent hits show as hollow rings
            pip.Color = i < left ? Palette.Highlight : Palette.HitPipEdge.WithAlpha(0.35f);
        }
    }
}
