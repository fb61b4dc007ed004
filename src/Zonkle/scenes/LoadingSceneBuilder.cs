/*
 * Draws the splash, then adds the services that must exist once per run, and last the start-up
 * node. The checks before each service let this scene be built again without doubling them.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The first scene: a splash, the start-up components and the surviving feedback node.</summary>
internal static class LoadingSceneBuilder
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Splash", 0);
        Ui.Fill(canvas, "Backdrop", Palette.BackdropTop, Palette.BackdropBottom);
        Ui.Text(canvas, "Title", "ZONKLE", Ui.Center, new Vector2(0, -80), new Vector2(1000, 220), 190).Shadow = true;
        Ui.Text(canvas, "Subtitle", "find the hidden figure", Ui.Center, new Vector2(0, 80), new Vector2(1000, 90), 54,
            Palette.SplashSubtitle);

        // DontDestroy carries this node over scene changes, so a second build would otherwise add
        // another manager beside the living one.
        if (HapticFeedbackManager.instance == null)
        {
            var feedback = new Node("Feedback");
            feedback.AddComponent<DontDestroy>();
            feedback.AddComponent<HapticFeedbackManager>();
        }

        // the ad service and its player-facing video live for the whole run
        if (SceneManager.FindComponent<AdManager>() == null)
            new Node("Ads").AddComponent(new AdManager { _rewardedVideos = true });
        if (SceneManager.FindComponent<RewardedVideoOverlay>() == null) RewardedVideoLayout.Build();

        var startup = new Node("Startup");
        // Initialize is created first because InitializeVantre needs the reference to it.
        var init = startup.AddComponent(new Initialize { freshGame = ZonkleGame.Options.Fresh });
        startup.AddComponent(new InitializeVantre { initializeScript = init });
    }
}
