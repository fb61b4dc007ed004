using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The gems of a won level while its reward panel waits for the player's choice, kept in the
/// preferences store so a game closed or killed on the panel pays them at the next start (the
/// plain amount, as leaving the panel does, with a notice saying so).
/// <para>
/// Paying is three writes: the record turns into "paying N up to B" (B the balance once paid), the
/// balance moves, the record goes. A start that finds "paying" compares the balance with B, so a
/// kill between any two writes pays exactly once.
/// </para>
/// </summary>
public static class PendingReward
{
    public const string Key = "zonkle.level.pendingReward";

    /// <summary>More than any level can pay, even tripled: a larger stored amount was tampered with.</summary>
    public const int MaxAmount = 100_000;

    private const string Won = "won";
    private const string Paying = "paying";

    /// <summary>The reward panel shows <paramref name="gems"/>: they are the player's from now on.</summary>
    public static void Hold(int gems)
    {
        if (gems <= 0) Prefs.DeleteKey(Key);
        else Prefs.SetString(Key, Won + " " + gems.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Pays <paramref name="amount"/> (the player's choice on the panel) and drops the held reward.</summary>
    public static void Pay(int amount)
    {
        if (amount <= 0)
        {
            Prefs.DeleteKey(Key);
            return;
        }
        var after = (long)DataStorage.GetCurrentGems() + amount;
        if (after <= int.MaxValue)
        {
            Prefs.SetString(Key, Paying + " " + amount.ToString(CultureInfo.InvariantCulture) + " " + after.ToString(CultureInfo.InvariantCulture));
            GemAmount.Change(amount);
        }
        Prefs.DeleteKey(Key);
    }

    /// <summary>What a start does with a stored record at a balance of <paramref name="gems"/>: the gems to pay, or null for a damaged record.</summary>
    public static int? Owed(string record, int gems)
    {
        var parts = record.Split(' ');
        if (parts.Length == 2 && parts[0] == Won && ParseAmount(parts[1]) is { } won) return won;
        if (parts.Length == 3 && parts[0] == Paying && ParseAmount(parts[1]) is { } amount
            && long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var after))
        {
            if (gems == after) return 0;                 // the balance moved: the kill came after it
            if (gems + (long)amount == after) return amount; // it did not: pay now
        }
        return null;
    }

    private static int? ParseAmount(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= MaxAmount ? n : null;

    /// <summary>
    /// At the start of a level: pays what a game closed on its reward panel left, once. Returns the
    /// gems paid (0 when nothing was held).
    /// </summary>
    public static int PayHeld()
    {
        if (!Prefs.HasKey(Key)) return 0;
        var record = Prefs.GetString(Key, "");
        var owed = Owed(record, DataStorage.GetCurrentGems());
        if (owed is not { } amount)
        {
            Log.Warning("The held level reward \"" + Shorten(record) + "\" is damaged: it is dropped and nothing is paid");
            Prefs.DeleteKey(Key);
            return 0;
        }
        if (amount == 0)
        {
            Log.Info("The held level reward was paid before the game stopped");
            Prefs.DeleteKey(Key);
            return 0;
        }
        Pay(amount);
        Log.Info("Paid the " + amount.ToString(CultureInfo.InvariantCulture) + " gems of the level left on its reward panel");
        SaveNotice.ShowOnce(NoticeText(amount), NoticeTitle, Palette.Blue);
        return amount;
    }

    public const string NoticeTitle = "GEMS KEPT";

    public static string NoticeText(int amount) =>
        "The game closed on your last level's reward: its " + amount.ToString("N0", CultureInfo.InvariantCulture)
        + " gems are now yours.";

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
