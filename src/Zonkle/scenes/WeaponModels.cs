using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Display copies of the weapons for the gallery's rewards.</summary>
internal static class WeaponModels
{
    /// <summary>A still model of the weapon, standing on its plinth.</summary>
    public static Node CreateDisplay(WeaponNames weapon, Node parent)
    {
        var path = WeaponManager.AssetPath((int)weapon);
        Node model;
        try
        {
            model = GltfLoader.Load(path, parent);
            foreach (var a in model.GetComponentsInChildren<Animator>(includeInactive: true)) a.Enabled = false;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Info("Gallery reward " + weapon + " has no model yet (" + e.Message + "); showing the hammer");
            model = Props.Hammer(parent);
        }
        // the handle end stands just above the plinth
        model.LocalPosition = new Vector3(0, 0.6f, 0);
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f);
        model.LocalScale = new Vector3(0.75f);
        return model;
    }
}
