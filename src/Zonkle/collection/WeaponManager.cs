using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The weapon node of the game scene: one animated model per weapon (index = <see cref="WeaponNames"/>
/// value), one shown. Models are made on first use, so a level pays only for the weapon it strikes with.
/// </summary>
public sealed class WeaponManager : Component
{
    public static readonly int WeaponCount = Enum.GetValues<WeaponNames>().Length;

    /// <summary>The three strike animations every weapon model has.</summary>
    public static readonly string[] StrikeNames = { "hit", "hit2", "hit3" };

    /// <summary>Where a weapon's model is, under the assets folder.</summary>
    public static string AssetPath(int index) => "Weapons/" + (WeaponNames)index + ".glb";

    public List<Animator?> weaponAnimators = new();
    public int currentWeaponIndex;

    /// <summary>The level's weapon appears only for a strike; its clips end by hiding it.</summary>
    public bool hideBetweenStrikes;

    /// <summary>Makes the model of a weapon (scene setting); null when it cannot be had.</summary>
    public Func<int, Animator?>? modelLoader;

    /// <summary>The level whose boss figure sizes the weapon; set when the scene is built.</summary>
    public LevelManager? levelManager;

    private readonly HashSet<int> _failed = new();
    private bool _struck;

    public Animator? CurrentAnimator => currentWeaponIndex >= 0 && currentWeaponIndex < weaponAnimators.Count ? weaponAnimators[currentWeaponIndex] : null;

    public void SetCurrentWeapon(int index)
    {
        CurrentAnimator?.Node.SetActive(false);
        if (!Ensure(index))
        {
            // an unknown stored choice or a model that would not load: strike with the hammer
            if (index != 0) Log.Warning("Weapon " + index + " has no model; using the hammer");
            index = 0;
            Ensure(0);
        }
        currentWeaponIndex = index;
        if (!hideBetweenStrikes) CurrentAnimator?.Node.SetActive(true);
    }

    /// <summary>True when the weapon at <paramref name="index"/> has its model, making it now if need be.</summary>
    private bool Ensure(int index)
    {
        if (index < 0 || index >= Math.Max(weaponAnimators.Count, WeaponCount)) return false;
        while (weaponAnimators.Count <= index) weaponAnimators.Add(null);
        if (weaponAnimators[index] != null) return true;
        if (modelLoader == null || _failed.Contains(index)) return false;
        var animator = modelLoader(index);
        if (animator == null)
        {
            _failed.Add(index); // ask once: a broken file is not read again every strike
            return false;
        }
        weaponAnimators[index] = animator;
        return true;
    }

    /// <summary>
    /// How wide a weapon is at rest on a boss, as a share of the figure's width (it lands a little
    /// wider, about half): the boss is the largest figure, and a weapon of the normal size looks lost
    /// on it. Weapons differ in width (a glove, a war axe), so each is scaled by its own width.
    /// </summary>
    public const float BossShare = 0.45f;

    // each weapon's width across the screen at rest, in the holder's units at scale 1
    private readonly Dictionary<int, float> _restWidths = new();

    public void Hit(Vector3 hitPosition, bool stay)
    {
        if (!stay) Node.Position = hitPosition;
        _struck = true;
        if (CurrentAnimator == null) SetCurrentWeapon(currentWeaponIndex);
        var model = CurrentAnimator;
        Node.LocalScale = new Vector3(levelManager?._isBossLevel == true && model != null ? BossScale(model.Node) : 1f);
        if (model == null) return;
        model.Node.SetActive(true);
        model.SetTrigger(StrikeTrigger(Rng.Value));
    }

    /// <summary>The scale that lands the current weapon at <see cref="BossShare"/> of the boss figure's width (1 when either is unknown).</summary>
    private float BossScale(Node model)
    {
        if (!_restWidths.TryGetValue(currentWeaponIndex, out var own))
            _restWidths[currentWeaponIndex] = own = Width(model.SelfAndDescendants(), Matrix4x4.Invert(Node.WorldMatrix, out var toHolder) ? toHolder : Matrix4x4.Identity);
        var figure = levelManager?.puzzleObject is { } puzzle ? Width(puzzle.MainShapes.Select(p => p.Node), Matrix4x4.Identity) : 0;
        return own > 1e-3f && figure > 1e-3f ? BossShare * figure / own : 1f;
    }

    /// <summary>How far the meshes under some nodes reach along x, in the space <paramref name="to"/> leads into from the world.</summary>
    private static float Width(IEnumerable<Node> nodes, Matrix4x4 to)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var n in nodes)
        {
            if (n.GetComponent<MeshRenderer>() is not { Mesh: { } mesh }) continue;
            var m = n.WorldMatrix * to;
            foreach (var v in mesh.Vertices)
            {
                var x = Vector3.Transform(v, m).X;
                min = MathF.Min(min, x);
                max = MathF.Max(max, x);
            }
        }
        return max > min ? max - min : 0;
    }

    /// <summary>The strike animation for a draw r in [0, 1).</summary>
    public static string StrikeTrigger(float r) => r < 0.3f ? "hit" : r < 0.6f ? "hit2" : "hit3";

    protected override void Update()
    {
        if (!ZonkleGame.Options.DeveloperKeys || !Input.KeyDown("W")) return;
        // makers' key: the next weapon, kept for the next levels, striking at once so it can be seen
        var next = (currentWeaponIndex + 1) % WeaponCount;
        SetCurrentWeapon(next);
        DataStorage.SetSelectedWeapon(currentWeaponIndex);
        Log.Info("Makers' key: weapon " + (WeaponNames)currentWeaponIndex);
        if (!_struck) Node.LocalPosition = new Vector3(0, -1, 0.3f);
        Hit(Node.Position, true);
    }
}
