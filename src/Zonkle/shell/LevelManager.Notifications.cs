using System.Collections;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The reminder notice and the four evening reminders of the week after the first daily claim.</summary>
public partial class LevelManager
{
    public const string ChannelId = "zonkle1001";

    public static readonly string[] ReminderTexts =
    {
        "Hey, let's blast some puzzles.",
        "Oh! This puzzle is ultimately challenging.",
        "New puzzles are waiting for you.",
        "Is there someone to solve the next puzzle?",
    };

    private static readonly int[] ReminderDays = { 1, 3, 5, 7 };

    public PushNotificationNotice? pushNotificationNotice;

    /// <summary>Shows the notice once per installation, whatever the player answers.</summary>
    public void ShowPushNotificationsNotice()
    {
        if (DataStorage.IsNotifiactionSet()) return;
        pushNotificationNotice?.Open();
        DataStorage.SetNotificationStatus();
    }

    /// <summary>The notice's accept button.</summary>
    public void AuthorizePushNotifications()
    {
        TurnRemindersOn();
    }

    /// <summary>The player's yes, from the notice or the settings switch: the week's reminders are scheduled.</summary>
    public void TurnRemindersOn()
    {
        DataStorage.SetRemindersEnabled(true);
        LocalNotifications.CancelAll(); // a second yes replaces the week, never doubles it
        if (Device.Platform == DevicePlatform.IOS) StartSequence(Authorize(), "Authorize");
        else CreateAndroidNotificationChannel();
        if (LocalNotifications.CannotSave) SaveNotice.ShowOnce(RemindersNotKept);
    }

    public const string RemindersNotKept = "Reminders cannot be kept: the data folder cannot be written.";

    /// <summary>The settings switch turned off: every reminder and its timer goes.</summary>
    public static void TurnRemindersOff()
    {
        DataStorage.SetRemindersEnabled(false);
        LocalNotifications.CancelAll();
    }

    private static IEnumerator Authorize()
    {
        // the platform's permission prompt; no reminders are scheduled on iOS
        Log.Info("Asking for permission to post local notifications");
        yield break;
    }

    private static void CreateAndroidNotificationChannel()
    {
        LocalNotifications.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", "Generic notifications", NotificationImportance.High));
        // evenings counted in local calendar days from today
        var baseTime = Clock.Now.Date.AddHours(20).AddMinutes(20);
        for (var i = 0; i < ReminderTexts.Length; i++)
            GenerateDailyLoginNotification(ReminderTexts[i], baseTime.AddDays(ReminderDays[i]), i);
    }

    private static void GenerateDailyLoginNotification(string bodyText, DateTime fireDate, int index)
    {
        _ = index;
        LocalNotifications.SendNotification(new LocalNotification("Zonkle!", bodyText, "icon_small", "icon_large", fireDate), ChannelId);
    }
}
