using System.Collections;
using System.Numerics;
using Zonkle.Platform;
using static Zonkle.LevelManager;

namespace Zonkle;

/// <summary>The key of a level: whether it shows, where on the board, and picking it up into the top bar's slots.</summary>
public sealed class LevelKeys
{
    private readonly LevelManager _level;

    public LevelKeys(LevelManager level) => _level = level;

    /// <summary>True when this level shows a key (decided at level start).</summary>
    public bool HasKey { get; private set; }

    /// <summary>Half the key's extent on the board, with its turn, bob and lift toward the camera, so it never hangs over the edge.</summary>
    public static readonly Vector2 KeyHalfSize = new(0.8f, 1.35f);

    public Animator? KeyAnimator => _level.keyObject?.GetComponentInChildren<Animator>(includeInactive: true);

    public void DecideKey()
    {
        HasKey = false;
        _keyPlaced = false;
        if (DataStorage.GetCurrentKeys() <= 2)
        {
            if (DataStorage.GetCollectedKeyLevel() == _level.CurrentLevel)
                Log.Info("the key has been already collected");
            else if (DataStorage.IsPreviousLevelKeyCollected())
                HasKey = Rng.Value < RemoteConfig.GetFloat("consecutiveKeyChance", 0.45f);
            else
                HasKey = true;
        }
        DataStorage.SetLevelKeyCollected(false);
        if (HasKey) _level.StartSequence(ShowKey(), "ShowKey");
    }

    /// <summary>How long after the level starts its key appears on the board.</summary>
    public const float KeyDelay = 1.5f;

    /// <summary>True once the level's key question is settled: it has none, or it has been placed (or given up on at the level's end).</summary>
    public bool KeySettled => !HasKey || _keyPlaced;

    private bool _keyPlaced;

    private IEnumerator ShowKey()
    {
        yield return Wait.Seconds(KeyDelay);
        var key = _level.keyObject;
        _keyPlaced = true;
        if (key == null || _level.success) yield break;
        _level.Audio?.PlayKeyReveal();
        var place = new Vector2(Rng.Range(-2.75f, 2.75f), Rng.Range(-5.7f, -0.5f));
        place = OnTheBoard(place, KeyHalfSize);
        key.LocalPosition = new Vector3(place, -1.8f * TowardCamera);
        key.SetActive(true);
    }

    /// <summary>The board's extent in the puzzle container, from the pieces' meshes.</summary>
    public bool TryBoardBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var puzzle = _level.puzzleObject;
        var container = _level.puzzleContainer;
        if (puzzle == null || container == null || !Matrix4x4.Invert(container.WorldMatrix, out var toLocal)) return false;
        foreach (var piece in puzzle.PuzzleShapes)
        {
            if (piece.IsDestroyed || piece.Renderer?.Mesh is not { } mesh) continue;
            var toContainer = piece.Node.WorldMatrix * toLocal;
            for (var i = 0; i < 4; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, toContainer);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return min.X < max.X && min.Y < max.Y;
    }

    // a point moved inside the board by at least the given half size (kept as drawn when there is no board)
    private Vector2 OnTheBoard(Vector2 point, Vector2 half)
    {
        if (!TryBoardBounds(out var min, out var max)) return point;
        var lo = min + half;
        var hi = max - half;
        return new Vector2(lo.X <= hi.X ? Math.Clamp(point.X, lo.X, hi.X) : (min.X + max.X) / 2,
            lo.Y <= hi.Y ? Math.Clamp(point.Y, lo.Y, hi.Y) : (min.Y + max.Y) / 2);
    }

    public void CollectKey(Collider keyCollider)
    {
        keyCollider.Enabled = false;
        KeyAnimator?.SetTrigger("collect");
        _level.Audio?.PlayKeyCollect();
        var old = DataStorage.GetCurrentKeys();
        DataStorage.SetCurrentKeys(old + 1);
        _level.StartSequence(ShowKeysUI(old), "ShowKeysUI");
        DataStorage.SetLevelKeyCollected(true);
        DataStorage.SetCollectedKeyLevel(_level.CurrentLevel);
    }

    private IEnumerator ShowKeysUI(int currentKeys)
    {
        yield return Wait.Seconds(0.25f);
        var slot = currentKeys > 2 ? 2 : currentKeys;
        if (slot < _level.keys.Length) _level.keys[slot].SetActive(true);
    }
}
