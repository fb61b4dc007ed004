using Zonkle.Platform;
using Zonkle.Vantre;

namespace Zonkle;

/// <summary>Start-up component of the loading scene: where the game's own logic begins.</summary>
public sealed class InitializeVantre : VantreCallbackBehaviour
{
    /// <summary>The loading scene's start-up component.</summary>
    public Initialize? initializeScript;

    protected override void Start()
    {
        if (ZonkleGame.Options.DeveloperKeys) Log.Info("VantrePromotionController > START");
        LoadGameScene();
    }

    public void LoadGameScene() => initializeScript?.Init();
}
