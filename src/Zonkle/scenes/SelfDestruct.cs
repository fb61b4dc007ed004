using Zonkle.Platform;

namespace Zonkle;

/// <summary>Removes its node after a while (marks and bursts).</summary>
public sealed class SelfDestruct : Component
{
    public float After = 1;
    private float _age;

    protected override void Update()
    {
        _age += GameTime.DeltaTime;
        if (_age >= After) Node.Destroy();
    }
}
