using Zonkle.Platform;

namespace Zonkle.Vantre;

/// <summary>The Android bridge: calls into the publisher's Java library; its answers come back on Java threads.</summary>
public sealed class VantrePromotionAndroid : VantrePromotionInterface
{
    public const string WrapperClass = "com.vantre.promotion.Stage3d.Stage3dWrapper";
    public const string HelperClass = "com.vantre.promotion.Stage3d.Stage3dHelper";
    public const string ResultInterface = "com.vantre.promotion.Stage3d.BoolResultCallback";

    public JavaClass? wrapperClass;

    public void Initialize()
    {
        VantrePromo.SdkLog(LogLevel.Info, "Android SDK native initialized.");
        wrapperClass = new JavaClass(WrapperClass);
    }

    public bool IsInGDPRCountry()
    {
        // asked again each time: the library may learn the country later
        var answer = new JavaClass(HelperClass).CallStatic<bool>("IsVantreCountryGdpr");
        VantrePromo.SdkLog(LogLevel.Info, "Android isInGDPRCountry : " + (answer ? "True" : "False"));
        return answer;
    }

    public void ShowGDPR(Action<bool> callback)
    {
        VantrePromo.SdkLog(LogLevel.Info, "Android showing GDPR.");
        var result = new JavaProxy(ResultInterface).WithMethod("OnResult", args =>
        {
            var accepted = args.Length > 0 && args[0] is bool b && b;
            // a Java thread: the answer waits for the main thread's next update
            MainThreadExecuter.RunInUpdate(() => callback(accepted));
            return null;
        });
        new JavaClass(HelperClass).CallStatic("OpenVantreGdprWindow", result);
    }
}
