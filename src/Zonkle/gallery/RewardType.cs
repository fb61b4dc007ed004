namespace Zonkle;

/// <summary>The kind of a gallery premium reward and of the fill box's next prize.</summary>
public enum RewardType { BoardSkin = 0, WeaponSkin = 1 }
