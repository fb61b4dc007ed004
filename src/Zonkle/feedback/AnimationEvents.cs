using Zonkle.Platform;

namespace Zonkle;

/// <summary>Hides a node when an animation clip reaches its marked time.</summary>
public sealed class AnimationEvents : Component
{
    public void DeactiveMe() => Node.SetActive(false);

    public void DeactiveParent() => Node.Parent?.SetActive(false);
}
