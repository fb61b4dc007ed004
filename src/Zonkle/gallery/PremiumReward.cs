/*
 * Shows a gallery reward as locked, claimed or gold, and saves each change of that state.
 * SetInitialLook reads the stored state and applies it without animation. Unlock, Upgrade and
 * Downgrade write storage at once and, for weapons, set a start value, a target and a flag; Update
 * then eases the shader values until they arrive and clears the flag. Board skins have no fade and
 * no gold, so they only swap materials.
 */
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The reward on floor 4 of a gallery row: a weapon that fades from a dark silhouette to its colours
/// and on to gold, or two sample pieces of a board skin that swap their materials when claimed.
/// </summary>
public sealed class PremiumReward : Component
{
    public RewardType rewardType;
    public WeaponNames weaponSkinName;
    public ThemeNames boardSkinName;
    public Material[] rewardMaterials = Array.Empty<Material>();
    public Material? boardSilouhetteMaterial;
    public MeshRenderer? selectedSampleMesh;
    public MeshRenderer? unSelectedSampleMesh;

    internal bool _updateMaterialSilouhette;
    internal bool _updateMaterialGold;
    /// <summary>
    /// Runs from 1, the dark silhouette, to 0, the full colours; the gold value runs from 0, plain,
    /// to 1, gold.
    /// </summary>
    internal float _siluhetteValue;
    internal float _siluhetteTarget;
    internal bool _isUpgrading;
    internal float _goldValue;
    internal float _goldTarget;
    internal bool _isUnLocked;
    internal bool _isUpgraded;

    public bool IsUnLocked => _isUnLocked;
    public bool IsUpgraded => _isUpgraded;

    /// <summary>The look from the stored state; called by the row right after it made the reward.</summary>
    public void SetInitialLook()
    {
        if (rewardType == RewardType.BoardSkin)
            _isUnLocked = DataStorage.IsPresetUnlocked((int)boardSkinName);
        else
        {
            _isUnLocked = DataStorage.IsWeaponUnlocked((int)weaponSkinName);
            _isUpgraded = GalleryDataStorage.GetWeaponUpgrade((int)weaponSkinName);
        }
        // Value and target start equal and both update flags stay off, so a reward claimed earlier
        // appears finished instead of fading again.
        _siluhetteValue = _siluhetteTarget = _isUnLocked ? 0 : 1;
        _goldValue = _goldTarget = _isUpgraded ? 1 : 0;
        SetSilouhette(_siluhetteValue);
        SetGold(_goldValue);
    }

    public void SetSilouhette(float value)
    {
        if (rewardType == RewardType.WeaponSkin)
        {
            foreach (var m in rewardMaterials) m.SetFloat("_silhouetteValue", value);
            return;
        }
        // Board samples have no in-between look: anything above 0 is the full silhouette.
        if (value > 0)
        {
            if (selectedSampleMesh != null) selectedSampleMesh.Material = boardSilouhetteMaterial;
            if (unSelectedSampleMesh != null) unSelectedSampleMesh.Material = boardSilouhetteMaterial;
        }
        else
        {
            if (selectedSampleMesh != null && rewardMaterials.Length > 0) selectedSampleMesh.Material = rewardMaterials[0];
            if (unSelectedSampleMesh != null && rewardMaterials.Length > 1) unSelectedSampleMesh.Material = rewardMaterials[1];
        }
    }

    public void SetGold(float value)
    {
        if (rewardType != RewardType.WeaponSkin) return;
        foreach (var m in rewardMaterials) m.SetFloat("_goldValue", value);
    }

    /// <summary>The claim: the item is the player's and becomes the one in use.</summary>
    public void Unlock()
    {
        _isUnLocked = true;
        if (rewardType == RewardType.WeaponSkin)
        {
            // The fade restarts from fully dark, while storage is written below without waiting
            // for it to end.
            _siluhetteValue = 1;
            _siluhetteTarget = 0;
            _updateMaterialSilouhette = true;
            DataStorage.UnlockWeapon((int)weaponSkinName);
            DataStorage.SetSelectedWeapon((int)weaponSkinName);
        }
        else
        {
            SetSilouhette(0);
            DataStorage.UnlockPreset((int)boardSkinName);
            DataStorage.SetSelectedPreset((int)boardSkinName);
        }
    }

    public void Upgrade()
    {
        if (rewardType != RewardType.WeaponSkin) return;
        // Ends a claim fade still running; otherwise Update would keep writing silhouette values
        // over the gold.
        _siluhetteValue = _siluhetteTarget = 0;
        _updateMaterialSilouhette = false;
        SetSilouhette(0);
        _goldValue = 0;
        _goldTarget = 1;
        _isUpgrading = true;
        _updateMaterialGold = true;
        _isUpgraded = true;
        GalleryDataStorage.SetWeaponUpgrade((int)weaponSkinName, true);
    }

    public void Downgrade()
    {
        if (rewardType != RewardType.WeaponSkin) return;
        _goldValue = 1;
        _goldTarget = 0;
        _isUpgrading = false;
        _updateMaterialGold = true;
        _isUpgraded = false;
        GalleryDataStorage.SetWeaponUpgrade((int)weaponSkinName, false);
    }

    protected override void Update()
    {
        // The share of the remaining gap closed this frame: at 60 frames a second k is 0.05. The
        // cap at 1 keeps a long frame from overshooting the target.
        var k = Math.Min(1f, 3f * GameTime.DeltaTime);
        if (_updateMaterialSilouhette)
        {
            _siluhetteValue += (_siluhetteTarget - _siluhetteValue) * k;
            // Easing only nears its target, so the value snaps once close, after about 72 frames
            // at k = 0.05. One test is enough because this fade only runs down to 0.
            if (_siluhetteValue < 0.025f)
            {
                _siluhetteValue = _siluhetteTarget;
                _updateMaterialSilouhette = false;
            }
            SetSilouhette(_siluhetteValue);
        }
        if (_updateMaterialGold)
        {
            _goldValue += (_goldTarget - _goldValue) * k;
            // Gold runs both ways, so the direction picks which end counts as arrived.
            if (_isUpgrading ? _goldValue > 0.975f : _goldValue < 0.025f)
            {
                _goldValue = _goldTarget;
                _updateMaterialGold = false;
            }
            SetGold(_goldValue);
        }
    }
}
