/*
 * Writes the unlocked and total figure counts once, in Start, so a figure unlocked later does not
 * change the text here.
 */
using Zonkle.Platform;

namespace Zonkle;

/// <summary>"7 / 57 FIGURES" under the title.</summary>
public sealed class GalleryCountText : Component
{
    public UiText? text;

    protected override void Start()
    {
        if (text == null) return;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        text.Text = DataStorage.GetUnlockedBossCount().ToString(ci) + " / " + LevelsData.bossLevelCount.ToString(ci) + " FIGURES";
    }
}
