using Zonkle.Platform;

namespace Zonkle;

/// <summary>Keeps its node alive across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Start() => SceneManager.DontDestroyOnLoad(Node);
}
