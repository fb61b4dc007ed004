using System.Collections;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The gallery scene; for now a hall with an exit back to the levels.</summary>
internal static class GallerySceneBuilder
{
    public static void Build(Scene scene)
    {
        var backdrop = Ui.Canvas("Backdrop Canvas", -10);
        Ui.Fill(backdrop, "Backdrop", Color.Hex("#1E2A5A"), Color.Hex("#6A3A8A")).RaycastTarget = false;

        var hud = Ui.Canvas("Gallery HUD", 0);
        Ui.Text(hud, "Title", "GALLERY", Ui.TopCenter, new Vector2(0, 150), new Vector2(900, 150), 110).Shadow = true;
        Ui.Text(hud, "Count", "", Ui.TopCenter, new Vector2(0, 270), new Vector2(900, 80), 52, Color.White.WithAlpha(0.8f));
        for (var i = 0; i < 3; i++)
        {
            var y = 560 + i * 330;
            Ui.Image(hud, "Floor" + i, Ui.TopCenter, new Vector2(0, y), new Vector2(900, 40), new Color(1, 1, 1, 0.18f), ImageShape.Rounded, 20)
                .RaycastTarget = false;
        }

        var overlayCanvas = Ui.Canvas("Transition Canvas", 100);
        var overlay = Ui.Stretch(overlayCanvas, "TransitionOverlay");
        var group = overlay.AddComponent(new UiGroup { Alpha = 0 });
        Ui.Fill(overlay, "Fade", Color.Hex("#241A4A"), Color.Hex("#5A2A6A"));
        Ui.FadeAnimator(overlay, group, 0.5f, deactivateAfterFadeIn: true).UnscaledTime = true;
        overlay.SetActive(false);

        var manager = new Node("GalleryManager");
        var gallery = manager.AddComponent(new GalleryPlaceholder { transitionAnimator = overlay, countText = hud.Find("Count")!.GetComponent<UiText>() });
        Ui.Button(hud, "ExitButton", "BACK TO GAME", Ui.BottomCenter, new Vector2(0, -220), new Vector2(620, 150), Palette.Accent,
            gallery.ExitGallery, 64);
    }
}

/// <summary>Stands in for the gallery screen: arrives with a fade, places the waiting figure, exits.</summary>
public sealed class GalleryPlaceholder : Component
{
    public Node? transitionAnimator;
    public UiText? countText;
    private bool _exiting;

    protected override void Start()
    {
        if (LevelManager.doTransition)
        {
            transitionAnimator?.SetActive(true);
            transitionAnimator?.GetComponent<Animator>()?.SetTrigger("fade in");
            LevelManager.doTransition = false;
        }
        // the waiting figure is now placed, so the next start opens the levels
        if (DataStorage.IsNewBossUnlocked()) DataStorage.NewBossUnlocked(false);
        if (countText != null)
            countText.Text = DataStorage.GetUnlockedBossCount().ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " +
                             LevelsData.bossLevelCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FIGURES";
    }

    /// <summary>Fades out and returns to the levels half a second later.</summary>
    public void ExitGallery()
    {
        if (_exiting) return;
        _exiting = true;
        StartSequence(Exit(), "ExitGallery");
    }

    private IEnumerator Exit()
    {
        transitionAnimator?.SetActive(true);
        transitionAnimator?.GetComponent<Animator>()?.SetTrigger("fade out");
        LevelManager.doTransition = true;
        LevelManager.TransitionFromGallery = true;
        yield return Wait.Seconds(0.5f);
        SceneManager.LoadScene(ZonkleGame.GameScene);
    }
}
