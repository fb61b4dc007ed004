using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The Android haptic: the engine's view performs the system "virtual key" feedback. The constant
/// and the view are looked up through the Java bridge once, at the first request.
/// </summary>
public static class AndroidHapticManager
{
    /// <summary>What the first request looked up; kept for the rest of the run.</summary>
    public sealed class HapticFeedbackManager
    {
        public readonly int HapticFeedbackConstantsKey;
        public readonly JavaObject engineView;

        public HapticFeedbackManager()
        {
            var constants = new JavaClass(JavaBridge.HapticFeedbackConstantsClass);
            HapticFeedbackConstantsKey = constants.GetStatic<int>("VIRTUAL_KEY");
            var player = new JavaClass(JavaBridge.PlayerClass);
            var activity = player.GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
            engineView = activity.Get<JavaObject>(JavaBridge.EngineViewField);
        }
    }

    public static HapticFeedbackManager? mHapticFeedbackManager { get; private set; }

    private static bool _warned;

    /// <summary>One haptic on the engine's view; true when the view performed it.</summary>
    public static bool HapticFeedback()
    {
        try
        {
            mHapticFeedbackManager ??= new HapticFeedbackManager();
            return mHapticFeedbackManager.engineView.Call<bool>(JavaBridge.PerformHapticFeedbackMethod,
                mHapticFeedbackManager.HapticFeedbackConstantsKey);
        }
        catch (JavaException e)
        {
            // a device without the expected Java side just goes without haptics
            if (!_warned) Log.Warning("Android haptic feedback is unavailable: " + e.Message);
            _warned = true;
            return false;
        }
    }

    internal static void ResetStatics()
    {
        mHapticFeedbackManager = null;
        _warned = false;
    }
}
