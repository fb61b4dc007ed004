/*
 * Tests how HapticFeedbackManager passes requests on by device: to JavaBridge on Android, to
 * HapticPlugin on iOS and nowhere on the desktop. Each run builds one scene holding the manager,
 * which starts switched off, so a test must call SetHapticFeedbackStatus(true) before any request
 * can get through. The plug-in and the bridge record what reaches them, and the assertions read
 * those records. The last test loads the scene twice to show that the first manager stays the
 * registered one.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Feedback;

[Collection("Statics")]
public sealed class HapticsTests
{
    private const string Level = "Level";

    private static FeedbackRun Run(DevicePlatform device) =>
        new(device, (Level, _ => new Node("Feedback").AddComponent<HapticFeedbackManager>()));

    /// <summary>
    /// The order matters: the iOS test compares the plug-in's record with a list of names in this
    /// same order.
    /// </summary>
    private static readonly Action<HapticFeedbackManager>[] EveryKind =
    {
        h => h.Impact(ImpactFeedbackPower.Heavy), h => h.Impact(ImpactFeedbackPower.Medium),
        h => h.Impact(ImpactFeedbackPower.Light), h => h.Notification(NotificationFeedbackType.Error),
        h => h.Notification(NotificationFeedbackType.Success), h => h.Notification(NotificationFeedbackType.Warning),
        h => h.Selection(),
    };

    [Theory]
    [InlineData(DevicePlatform.Android)]
    [InlineData(DevicePlatform.IOS)]
    [InlineData(DevicePlatform.Desktop)]
    public void WhileSwitchedOffNothingReachesThePlugInOrTheBridge(DevicePlatform device)
    {
        using var run = Run(device);
        var haptics = HapticFeedbackManager.instance!;
        Assert.False(haptics.IsEnabled); // off until a settings panel says otherwise
        foreach (var request in EveryKind) request(haptics);
        // Going on and off again shows that the switch itself blocks requests, not just the
        // initial state.
        haptics.SetHapticFeedbackStatus(true);
        haptics.SetHapticFeedbackStatus(false);
        foreach (var request in EveryKind) request(haptics);

        Assert.Empty(HapticPlugin.Received);
        Assert.Empty(JavaBridge.Calls);
        // Still null, so not even the Java lookups were made while the switch was off.
        Assert.Null(AndroidHapticManager.mHapticFeedbackManager);
    }

    [Fact]
    public void OnAndroidEveryRequestIsOneVirtualKeyHapticAndTheLookupHappensOnce()
    {
        using var run = Run(DevicePlatform.Android);
        var haptics = HapticFeedbackManager.instance!;
        haptics.SetHapticFeedbackStatus(true);
        haptics.Impact(ImpactFeedbackPower.Heavy);
        // Taken after the first request, so the count includes the one-time lookups and that
        // request's own call. Three more requests must add exactly three calls; a repeated lookup
        // would push the total higher.
        var lookups = JavaBridge.Calls.Count;

        haptics.Impact(ImpactFeedbackPower.Light);
        haptics.Notification(NotificationFeedbackType.Error);
        haptics.Selection();

        // Heavy, light, error and selection all end as the same constant, so Android does not tell
        // the kinds apart.
        Assert.Equal(new[] { 1, 1, 1, 1 }, JavaBridge.PerformedHaptics); // Android's VIRTUAL_KEY
        Assert.Equal(4, JavaBridge.Count(JavaCallKind.Call, JavaBridge.PerformHapticFeedbackMethod));
        Assert.Equal(lookups + 3, JavaBridge.Calls.Count); // later requests cross the bridge once each
        Assert.Equal(1, JavaBridge.LookupsOf(JavaBridge.HapticFeedbackConstantsClass));
        Assert.Equal(1, JavaBridge.Count(JavaCallKind.GetStatic, "VIRTUAL_KEY"));
        Assert.Equal(1, JavaBridge.LookupsOf(JavaBridge.PlayerClass));
        Assert.Equal(1, JavaBridge.Count(JavaCallKind.GetField, JavaBridge.EngineViewField));
        var bridge = AndroidHapticManager.mHapticFeedbackManager!;
        Assert.Equal(1, bridge.HapticFeedbackConstantsKey);
        Assert.Same(JavaBridge.EngineView, bridge.engineView);
        Assert.Empty(HapticPlugin.Received);
    }

    [Fact]
    public void OnIosEachKindReachesThePlugInByName()
    {
        using var run = Run(DevicePlatform.IOS);
        var haptics = HapticFeedbackManager.instance!;
        haptics.SetHapticFeedbackStatus(true);
        foreach (var request in EveryKind) request(haptics);
        Assert.Equal(new[]
        {
            "impact heavy", "impact medium", "impact light",
            "notification error", "notification success", "notification warning", "selection",
        }, HapticPlugin.Received);
        Assert.Empty(JavaBridge.Calls);
    }

    [Fact]
    public void OnTheDesktopNothingHappensEvenWhenSwitchedOn()
    {
        using var run = Run(DevicePlatform.Desktop);
        var haptics = HapticFeedbackManager.instance!;
        haptics.SetHapticFeedbackStatus(true);
        foreach (var request in EveryKind) request(haptics);
        Assert.Empty(HapticPlugin.Received);
        Assert.Empty(JavaBridge.Calls);
    }

    [Fact]
    public void AnAndroidWithoutTheExpectedJavaSideGoesWithoutHapticsAndWarnsOnce()
    {
        using var run = Run(DevicePlatform.Android);
        // The class must be replaced before the first request, because that is when the Java side
        // is looked up.
        JavaBridge.DefineClass(JavaBridge.PlayerClass); // no current activity
        var haptics = HapticFeedbackManager.instance!;
        haptics.SetHapticFeedbackStatus(true);
        haptics.Selection();
        haptics.Impact(ImpactFeedbackPower.Heavy);
        Assert.Empty(JavaBridge.PerformedHaptics);
        // This direct call is the third attempt. It reports failure by returning false instead of
        // throwing, and the single log entry below shows that repeated attempts do not warn again.
        Assert.False(AndroidHapticManager.HapticFeedback());
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Android haptic feedback is unavailable"));
    }

    [Fact]
    public void ALaterCopyStaysUnregisteredAndTheFirstKeepsItsSwitch()
    {
        using var run = Run(DevicePlatform.IOS);
        var first = HapticFeedbackManager.instance!;
        first.SetHapticFeedbackStatus(true);
        run.Load(Level);
        Assert.Same(first, HapticFeedbackManager.instance);
        Assert.True(first.IsEnabled);
        Assert.True(first.Node.Persistent);
        // Only the copy is among the current scene's nodes, since the first manager is persistent
        // and lives outside it.
        var copy = SceneManager.Current!.AllNodes().Select(n => n.GetComponent<HapticFeedbackManager>()).Single(c => c != null)!;
        Assert.False(copy.IsEnabled);
        Assert.False(copy.Node.Persistent);
        // The static call goes to the registered instance. The copy is switched off, so the one
        // recorded impact proves that the first manager received it.
        HapticFeedbackManager.ImpactIfAny(ImpactFeedbackPower.Medium);
        Assert.Equal(new[] { "impact medium" }, HapticPlugin.Received);
    }
}
