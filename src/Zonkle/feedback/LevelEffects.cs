using System.Collections;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The trail that follows the finger while the player drags over the pieces.</summary>
public sealed class TrailObject : Component
{
    /// <summary>How long the lifted trail lingers so its tail can fade out.</summary>
    public const float RemoveDelay = 0.3f;

    private bool _removing;

    public bool IsRemoving => _removing;

    /// <summary>The trail template: a node with a ribbon and this component, at a world point.</summary>
    public static TrailObject Create(Vector3 position, Node? parent = null)
    {
        var node = new Node("Trail", parent) { Tag = "Trail" };
        node.Position = position;
        node.AddComponent(new Trail
        {
            Lifetime = 0.3f,
            StartWidth = 0.22f,
            EndWidth = 0.02f,
            StartColor = Palette.TrailStart,
            EndColor = Palette.TrailEnd,
        });
        return node.AddComponent<TrailObject>();
    }

    /// <summary>The finger was lifted: the node goes 0.3 s (game time) later.</summary>
    public void Destroy()
    {
        if (_removing) return;
        _removing = true;
        // the lifted trail adds no points, so its tail has aged away when the node goes
        var trail = GetComponent<Trail>();
        if (trail != null) trail.Emitting = false;
        StartSequence(RemoveLater(), "Destroy");
    }

    private IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(RemoveDelay);
        Node.Destroy();
    }
}

/// <summary>A gem thrown out of the figure in the hit phase; shrinks away once told to hide.</summary>
public sealed class GemScript : Component
{
    internal bool _isHiding;

    public void Hide() => _isHiding = true;

    protected override void Update()
    {
        if (!_isHiding) return;
        var scale = Node.LocalScale;
        Node.LocalScale = scale + (Vector3.Zero - scale) * MathF.Min(1f, 5f * GameTime.DeltaTime);
    }
}

/// <summary>Turns its node about the vertical axis, one degree per second of game time.</summary>
public sealed class RotateY : Component
{
    protected override void Update()
    {
        // yaw is applied last in the node's Euler order, so turning in front keeps pitch and roll
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameTime.DeltaTime * MathF.PI / 180f);
        Node.LocalRotation = turn * Node.LocalRotation;
    }
}

/// <summary>Hides a node when an animation clip reaches its marked time.</summary>
public sealed class AnimationEvents : Component
{
    public void DeactiveMe() => Node.SetActive(false);

    public void DeactiveParent() => Node.Parent?.SetActive(false);
}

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

/// <summary>The cheer words shown when a figure or a pair is found.</summary>
public static class CheerfulText
{
    private static readonly string[] Cheers =
    {
        "AWESOME", "PERFECT", "OUTSTANDING", "HILARIOUS", "EXCELLENT", "WOOOOW", "GENIUS", "CONGRATULATIONS",
        "VICTORY", "GREAT", "SWEET", "SUCCESS", "HERO", "FANTASTIC", "WINNER", "SUCCEED", "WONDERFUL", "GLORIOUS",
        "BRILLIANT", "SUPER", "AMAZING", "SUPERB", "CHEERS", "EXCITING", "INTERESTING", "RELAXING", "EXTRAORDINARY",
        "SMART",
    };

    private static readonly string[] Pairs = { "Awesome", "Nice", "Wow", "Great", "Smart", "Sweet", "Amazing" };

    public static IReadOnlyList<string> cheerfulTexts => Cheers;

    public static IReadOnlyList<string> findPairsTexts => Pairs;

    /// <summary>Shown when the figure is found; any word, repeats allowed.</summary>
    public static string GetCheerfulWord() => Cheers[Rng.Range(0, Cheers.Length)];

    /// <summary>Shown over each pair found in the memory puzzle.</summary>
    public static string GetFindPairWord() => Pairs[Rng.Range(0, Pairs.Length)];
}
