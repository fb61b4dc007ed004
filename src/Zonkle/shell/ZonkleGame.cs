using Zonkle.Platform;

namespace Zonkle;

/// <summary>Options of a run that the game itself reads (the host parses the command line).</summary>
public sealed class GameOptions
{
    /// <summary>Wipe all progress at start (the loading scene's fresh-game switch).</summary>
    public bool Fresh { get; init; }

    /// <summary>A bot plays through the pointer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Developer shortcuts (keys) are on.</summary>
    public bool DeveloperKeys { get; init; } = true;

    /// <summary>A screen the makers asked to open at start (see <see cref="DevOpen"/>), or null.</summary>
    public string? Open { get; init; }

    /// <summary>Makes boards of the player's pictures (MY PUZZLES); none: the feature is off.</summary>
    public IPuzzleMaker? PuzzleMaker { get; init; }

    /// <summary>A picture to make into a board and play at once, or null.</summary>
    public string? Picture { get; init; }

    /// <summary>Frames the makers' screen waits after the first level starts (a benchmark opens it warm).</summary>
    public int OpenAfterFrames { get; init; }

    /// <summary>Read what a screen will need on workers before it opens (the window does; tests keep loading in line).</summary>
    public bool PrepareAhead { get; init; }
}

/// <summary>Entry of the game: registers its scenes and opens the loading scene.</summary>
public static partial class ZonkleGame
{
    public const string LoadingScene = "Loading Scene";
    public const string GameScene = "Game Scene";
    public const string GalleryScene = "Gallery Scene";

    public static GameOptions Options { get; private set; } = new();

    /// <summary>Called once by a host after the engine is set up.</summary>
    public static void Install(GameOptions options)
    {
        ResetStatics();
        Options = options;
        SceneManager.Register(LoadingScene, LoadingSceneBuilder.Build);
        SceneManager.Register(GameScene, GameSceneBuilder.Build);
        SceneManager.Register(GalleryScene, GallerySceneBuilder.Build);
        GalleryManager.RegisterDevOpen();
        LevelManager.RegisterDevOpeners();
        DevOpenLater.Register();
        if (options.Autoplay) AutoPlayer.Create();
        SaveNotice.Create();
        MyPuzzles.Install(options.PuzzleMaker);
        PuzzleWorkshop.Create();
        MyPuzzles.Scan();
        if (options.Picture != null) FileDrops.Queue(options.Picture);
        SceneManager.LoadScene(LoadingScene);
    }

    /// <summary>Every static of the game back to its first value (a new game in the same process).</summary>
    public static void ResetStatics()
    {
        Options = new GameOptions();
        LevelManager.ResetStatics();
        GameScreenManager.ResetStatics();
        VantrePromoManager.ResetStatics();
        Vantre.VantrePromo.ResetStatics();
        HapticFeedbackManager.ResetStatics();
        GemAmount.ResetStatics();
        AutoPlayer.ResetStatics();
        AdManager.ResetStatics();
        RewardedVideoOverlay.ResetStatics();
        DevOpen.ResetStatics();
        GalleryManager.ResetStatics();
        AchievementManager.ResetStatics();
        SettingsPanel.ResetStatics();
        ConsentDialog.ResetStatics();
        PairPuzzleGenerator.ResetStatics();
        AudioManager.ResetStatics();
        BonusManager.ResetStatics();
        PlayLog.ResetStatics();
        RateReviewManager.ResetStatics();
        PuzzleObject.ResetStatics();
        GemFlight.ResetStatics();
        CollectionManager.CurrentThemePreset = null;
        LevelManager.NOTSELECTED_MATERIAL = null;
        LevelManager.SELECTED_MATERIAL = null;
        LevelManager.HINT_MATERIAL = null;
        DataStorage.fillBoxData = null;
        GalleryDataStorage.galleryItems = new List<GalleryItem>();
        DataFile.ResetSession();
        SaveNotice.ResetStatics();
        MyPuzzles.ResetStatics();
        PuzzleWorkshop.ResetStatics();
        MyPuzzlesScreen.ResetStatics();
    }
}
