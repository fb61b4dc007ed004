using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.Rewards;

/// <summary>Small steps shared by the reward-screen flow tests.</summary>
internal static class RewardRun
{
    public static LevelManager Level => LevelDriver.Level;

    /// <summary>A booted game at a level that opens no calendar.</summary>
    public static GameRun Start(int level = 3, DevicePlatform device = DevicePlatform.Desktop, int seed = 7)
    {
        var run = new GameRun(device: device, seed: seed).Boot();
        DataStorage.SetNotificationStatus();
        DataStorage.SetCurrentLevel(level);
        LevelDriver.Reload(run);
        return run;
    }

    /// <summary>The level end with three keys: the room fades in and its boxes drop.</summary>
    public static NineBoxes OpenRoom(GameRun run)
    {
        DataStorage.SetCurrentKeys(3);
        Level.CheckKeys(false, true);
        var room = Level.boxManager!;
        run.Host.WaitUntilOpen(() => room.IsOpen && room.giftBoxes.All(b => b.Node.ActiveSelf), room.Node);
        Assert.True(room.IsOpen);
        return room;
    }

    public static void TapBox(GameRun run, NineBoxes room, GiftBox box) =>
        run.Host.TapScreen(room.roomCamera!.WorldToScreenPoint(box.Node.Position + new Vector3(0, 0.7f, 0)));

    public static void TapButton(GameRun run, UiButton? button)
    {
        Assert.NotNull(button);
        Assert.True(button.Node.ActiveInHierarchy, button.Node.Name + " is not shown");
        run.Host.Tap(button.Node);
    }

    /// <summary>Unlocks every board skin and weapon except the given ones.</summary>
    public static void OwnEverything(IEnumerable<ThemeNames>? exceptSkins = null, IEnumerable<WeaponNames>? exceptWeapons = null)
    {
        var skins = new HashSet<ThemeNames>(exceptSkins ?? Array.Empty<ThemeNames>());
        var weapons = new HashSet<WeaponNames>(exceptWeapons ?? Array.Empty<WeaponNames>());
        foreach (var t in Enum.GetValues<ThemeNames>()) if (!skins.Contains(t)) DataStorage.UnlockPreset((int)t);
        foreach (var w in Enum.GetValues<WeaponNames>()) if (!weapons.Contains(w)) DataStorage.UnlockWeapon((int)w);
    }
}
