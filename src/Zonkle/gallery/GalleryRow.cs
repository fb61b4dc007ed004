using Zonkle.Platform;

namespace Zonkle;

/// <summary>One page of the gallery: three figure floors and the premium reward on the fourth.</summary>
public sealed class GalleryRow : Component
{
    // ---- scene settings ----
    internal Node[] _floors = Array.Empty<Node>();
    internal UiText[] _puzzleNames = Array.Empty<UiText>();
    public Node[] questionMarks = Array.Empty<Node>();
    internal ParticleEffect[] _shinyParticles = Array.Empty<ParticleEffect>();
    public GalleryManager? galleryManager;
    public Func<Node, PremiumReward>? premiumRewardTemplate;
    public Node? wallFirst;
    public Node? wallLast;

    /// <summary>Largest width and height a figure may take on its floor (world units); 0 keeps its size.</summary>
    public System.Numerics.Vector2 figureBox;

    // ---- state ----
    internal int _currentRow;
    internal int _currentFloor;
    /// <summary>
    /// In floor order, so floor f is entry f - 1. Empty until PlaceFigures has run, and shorter
    /// than three in a row that is not fully won.
    /// </summary>
    public List<PuzzleObject> puzzleObjects = new();
    public PremiumReward? premiumReward;

    public int CurrentFloor
    {
        get => _currentFloor;
        set => _currentFloor = value;
    }

    /// <summary>Item index of the zoomed figure floor.</summary>
    private int CurrentItemIndex => _currentFloor + 3 * _currentRow - 1;

    /// <summary>
    /// Null in the whole-row view, on the reward floor and on a floor without a figure; the actions
    /// below use that to do nothing there.
    /// </summary>
    private PuzzleObject? CurrentFigure =>
        _currentFloor >= 1 && _currentFloor <= puzzleObjects.Count ? puzzleObjects[_currentFloor - 1] : null;

    /// <summary>The row's figures are on their floors (rows far from the page in view wait, to keep memory low).</summary>
    public bool FiguresPlaced { get; private set; }

    public void Init(GalleryManager manager, int index)
    {
        galleryManager = manager;
        _currentRow = index;
        var unlocked = manager.unlockedBosses;
        wallFirst?.SetActive(index == 0);
        wallLast?.SetActive(index == (unlocked - 1) / 3);
        if (premiumRewardTemplate != null)
        {
            premiumReward = premiumRewardTemplate(Node);
            premiumReward.SetInitialLook();
        }
        // the gallery places the figures near the page in view, one a frame (GalleryManager.Update)
    }

    private int _floorsPlaced;

    /// <summary>
    /// Loads and places the next floor's won figure, or its question mark when the floor is empty;
    /// false when the row is complete. A figure is a whole board read from its template, so the
    /// gallery places one a frame.
    /// </summary>
    public bool PlaceNextFigure()
    {
        if (FiguresPlaced || galleryManager == null) return false;
        var manager = galleryManager;
        var unlocked = manager.unlockedBosses;
        var i = _floorsPlaced++;
        if (_floorsPlaced >= 3) FiguresPlaced = true;
        var k = i + 3 * _currentRow;
        var name = i < _puzzleNames.Length ? _puzzleNames[i] : null;
        var mark = i < questionMarks.Length ? questionMarks[i] : null;
        if (k < unlocked && i < _floors.Length)
        {
            var item = k < manager.galleryItems.Count ? manager.galleryItems[k] : new GalleryItem(true);
            var figure = PlaceFigure(k, _floors[i]);
            FitOnFloor(figure, _floors[i]);
            puzzleObjects.Add(figure);
            figure.SetGalleryProperties(item.IsFixed, item.IsDecorated, manager.magnifyMaterial);
            if (item.IsDecorated && i < _shinyParticles.Length) _shinyParticles[i].Play();
            figure.Node.LocalScale = System.Numerics.Vector3.One;
            figure.Node.LocalPosition = System.Numerics.Vector3.Zero;
            if (name != null)
            {
                name.Node.SetActive(true);
                name.Text = PlateName(figure.hint);
            }
            mark?.SetActive(false);
        }
        else
        {
            name?.Node.SetActive(false);
            mark?.SetActive(true);
        }
        return !FiguresPlaced;
    }

    private static PuzzleObject PlaceFigure(int k, Node floor)
    {
        var path = LevelManager.BossAssetPath(k);
        try
        {
            return PuzzleTemplates.Instantiate(path, floor);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            // a missing or damaged template leaves its floor with a stand-in figure, never a broken gallery
            Log.Warning("Gallery figure " + path + " could not be loaded (" + e.Message + "); showing a stand-in");
            return PuzzleTemplates.TestTemplate(floor);
        }
    }

    /// <summary>
    /// Scales and lifts the floor's anchor so the figure's own pieces fit the floor and stand on it
    /// (boss boards differ in size and the figure sits anywhere on its board).
    /// </summary>
    private void FitOnFloor(PuzzleObject figure, Node anchor)
    {
        if (figureBox.X <= 0 || figureBox.Y <= 0) return;
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        foreach (var child in figure.Node.Children)
        {
            var piece = child.GetComponent<PuzzleShape>();
            var mesh = child.GetComponent<MeshRenderer>()?.Mesh;
            if (piece == null || !piece.isMainShape || mesh == null) continue;
            var m = child.LocalMatrix;
            for (var c = 0; c < 8; c++)
            {
                var p = System.Numerics.Vector3.Transform(Corner(mesh.BoundsMin, mesh.BoundsMax, c), m);
                min = System.Numerics.Vector3.Min(min, p);
                max = System.Numerics.Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return;
        var size = max - min;
        var scale = Math.Min(figureBox.X / Math.Max(size.X, 1e-3f), figureBox.Y / Math.Max(size.Y, 1e-3f));
        anchor.LocalScale = new System.Numerics.Vector3(scale);
        var centre = (min + max) / 2;
        anchor.LocalPosition = new System.Numerics.Vector3(-centre.X * scale, -min.Y * scale, -centre.Z * scale);
    }

    private static System.Numerics.Vector3 Corner(System.Numerics.Vector3 a, System.Numerics.Vector3 b, int i) =>
        new((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);

    /// <summary>The name plate text: the figure's name less a leading article ("AN OWL" shows "OWL").</summary>
    public static string PlateName(string hint)
    {
        // The trailing space keeps whole words intact, so "APPLE" stays as it is. The match is
        // case-sensitive.
        if (hint.StartsWith("A ", StringComparison.Ordinal)) return hint[2..];
        if (hint.StartsWith("AN ", StringComparison.Ordinal)) return hint[3..];
        return hint;
    }

    /// <summary>
    /// A floor without a figure returns to the whole-row view, the floor already open closes, and
    /// any other open floor becomes current and is passed to the manager. With two figures placed,
    /// floor 3 is shut while floor 4 still opens.
    /// </summary>
    public void ZoomIn(int floor)
    {
        var open = floor == 4 || puzzleObjects.Count >= floor;
        if (!open)
        {
            ZoomOut(true);
            return;
        }
        if (floor == _currentFloor)
        {
            ZoomOut(false);
            return;
        }
        _currentFloor = floor;
        galleryManager?.ZoomIn(floor);
    }

    public void ZoomOut(bool withError)
    {
        _currentFloor = 0;
        galleryManager?.ZoomOut();
        if (withError) HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Success);
    }

    public bool GetFixStatus(int floor) => floor >= 1 && floor <= puzzleObjects.Count && puzzleObjects[floor - 1].IsFixed;

    /// <summary>
    /// Reads the placed figure as it looks now, whereas IsDecoratedOnce reads the stored item,
    /// which keeps its mark after the figure is destroyed.
    /// </summary>
    public bool GetMagnifyStatus(int floor) => floor >= 1 && floor <= puzzleObjects.Count && puzzleObjects[floor - 1].IsDecorated;

    /// <summary>
    /// Meaningful only on floors 1 to 3, where the item index belongs to this row; on floor 0 of
    /// row 1 it would be 2, the last item of row 0.
    /// </summary>
    public bool IsDecoratedOnce()
    {
        var items = galleryManager?.galleryItems;
        var i = CurrentItemIndex;
        return items != null && i >= 0 && i < items.Count && items[i].DecoratedOnce;
    }

    /// <summary>
    /// Row 1 checks items 3 to 5. A missing item counts as not decorated, so an incomplete row
    /// gives false.
    /// </summary>
    public bool AllUpgradedOnce()
    {
        var items = galleryManager?.galleryItems;
        if (items == null) return false;
        for (var k = 3 * _currentRow; k < 3 * _currentRow + 3; k++)
            if (k >= items.Count || !items[k].DecoratedOnce) return false;
        return true;
    }

    public bool GetRewardStatus() => premiumReward != null && premiumReward.IsUnLocked;

    public bool GetRewardUpgradeStatus() => premiumReward != null && premiumReward.IsUpgraded;

    public void FixFigure()
    {
        var figure = CurrentFigure;
        if (figure == null || galleryManager == null) return;
        figure.FixFigure();
        var i = CurrentItemIndex;
        // The stored item is changed along with the figure because the next visit rebuilds the
        // figure from it.
        if (i >= 0 && i < galleryManager.galleryItems.Count) galleryManager.galleryItems[i].Fix();
        galleryManager.SaveItems();
    }

    public void MagnifyFigure(Material? magnifyMaterial)
    {
        var figure = CurrentFigure;
        // Without a material nothing is decorated, marked or saved.
        if (figure == null || galleryManager == null || magnifyMaterial == null) return;
        figure.DecorateFigure(magnifyMaterial);
        var i = CurrentItemIndex;
        if (i >= 0 && i < galleryManager.galleryItems.Count) galleryManager.galleryItems[i].Decorate();
        // A row may have fewer particle effects than floors; those floors go without.
        if (_currentFloor - 1 < _shinyParticles.Length) _shinyParticles[_currentFloor - 1].Play();
        galleryManager.SaveItems();
    }

    public void DestructFigure()
    {
        var figure = CurrentFigure;
        if (figure == null) return;
        figure.DestructFigure();
        if (_currentFloor - 1 < _shinyParticles.Length) _shinyParticles[_currentFloor - 1].Stop();
    }

    public void SetWeaponUpgrade(bool status)
    {
        if (premiumReward == null) return;
        // Acts only on a real change, so pressing the same button twice does not upgrade or
        // downgrade the reward twice.
        if (status && !premiumReward.IsUpgraded) premiumReward.Upgrade();
        else if (!status && premiumReward.IsUpgraded) premiumReward.Downgrade();
    }

    /// <summary>Claims the row's reward; a row without one has nothing to claim.</summary>
    public void ClaimReward() => premiumReward?.Unlock();
}
