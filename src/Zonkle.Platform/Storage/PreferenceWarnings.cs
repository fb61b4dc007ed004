/*
 * Logs the mismatch warning for both preference stores, whose getters then return the caller's
 * default.
 */
namespace Zonkle.Platform;

internal static class PreferenceWarnings
{
    public static void KindMismatch(string key, string storedKind, PreferenceKind asked) =>
        Log.Warning("Preference \"" + key + "\" holds " + storedKind + ", read as " + asked.ToString().ToLowerInvariant()
            + "; using the default");
}
