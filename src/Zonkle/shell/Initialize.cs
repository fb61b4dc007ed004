using System.Collections;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Start-up of the loading scene: the outside services, the fresh-game switch, the first scene.</summary>
public sealed class Initialize : Component
{
    /// <summary>The attribution SDK's developer key; a build setting, overridable by ZONKLE_ATTRIBUTION_KEY.</summary>
    public const string DefaultAttributionKey = "Hx4TnaQe2LwZk9RfmG7sDj";

    /// <summary>Wipe all progress at every start.</summary>
    public bool freshGame;

    public static string AttributionKey
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("ZONKLE_ATTRIBUTION_KEY");
            if (string.IsNullOrEmpty(env)) return DefaultAttributionKey;
            if (env.Length == 22 && env.All(char.IsAsciiLetterOrDigit)) return env;
            Log.Warning("ZONKLE_ATTRIBUTION_KEY is not 22 letters and digits; using the built-in key");
            return DefaultAttributionKey;
        }
    }

    public bool Initialized { get; private set; }

    public void Init()
    {
        if (Initialized) return;
        Initialized = true;
        SocialSdk.Initialize();
        Analytics.Initialize();
        var key = AttributionKey;
        Attribution.SetDeveloperKey(key);
        Attribution.Initialize(key);
        if (freshGame) DataStorage.ResetGameData();
        // the window reads what the first board needs while the splash shows
        if (ZonkleGame.Options.PrepareAhead) StartupReadAhead.Start();
        StartSequence(LoadGame(), "LoadGame");
    }

    private IEnumerator LoadGame()
    {
        yield return Wait.Seconds(0.25f);
        // a picture given at start opens the game: the loading screen waits for its board, a few seconds at most
        for (var waited = 0f; MyPuzzles.IsMaking && waited < 5; waited += GameTime.RealDeltaTime) yield return null;
        SceneManager.LoadScene(MyPuzzles.PlayNext == null && DataStorage.IsNewBossUnlocked() ? ZonkleGame.GalleryScene : ZonkleGame.GameScene);
    }
}
