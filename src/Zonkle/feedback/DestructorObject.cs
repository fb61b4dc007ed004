using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>A stand-alone weapon holder that shows the stored weapon choice by itself.</summary>
public sealed class DestructorObject : Component
{
    /// <summary>One animated weapon model per weapon, in <see cref="WeaponNames"/> order.</summary>
    public Animator[] destructorAnimators = Array.Empty<Animator>();

    public Animator? currentDestructor;

    // layout switches that no operation reads
    public bool testMode;
    public int testIndex;

    protected override void Start()
    {
        var index = DataStorage.GetSelectedWeapon();
        if (index < 0 || index >= destructorAnimators.Length)
        {
            if (destructorAnimators.Length == 0) return;
            Log.Warning("Stored weapon " + index + " has no model; showing the first weapon");
            index = 0;
        }
        currentDestructor = destructorAnimators[index];
        currentDestructor.Node.SetActive(true);
    }

    /// <summary>One strike at a world point (the holder stays put when <paramref name="stay"/>).</summary>
    public void Hit(Vector3 hitPosition, bool stay)
    {
        if (!stay) Node.Position = hitPosition;
        var trigger = WeaponManager.StrikeTrigger(Rng.Value);
        currentDestructor?.SetTrigger(trigger);
    }
}
