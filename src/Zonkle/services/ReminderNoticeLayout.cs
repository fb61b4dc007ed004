/*
 * Lays out the reminder notice and returns the PushNotificationNotice behind it. YES! and NO
 * THANKS call Accept and Decline, which both raise Answered and then close the notice. Nothing is
 * shown by Build itself: the notice appears once Open is called.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the notice that asks whether the game may send daily reminders.</summary>
internal static class ReminderNoticeLayout
{
    public static PushNotificationNotice Build()
    {
        RegisterOpener();
        var canvas = Ui.Canvas("Notice Canvas", 47);
        var (root, card, group) = Ui.Modal(canvas, "PushNotificationNotice", new Vector2(880, 760));
        // The component goes on the canvas rather than on root, so hiding the panel on Close does
        // not switch off the notice's own node.
        var notice = canvas.AddComponent(new PushNotificationNotice { panel = root });
        notice.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        var bell = Ui.Image(card.Node, "Bell", Ui.TopCenter, new Vector2(0, 60), new Vector2(170, 170), Palette.Gold, ImageShape.Circle);
        bell.Shadow = true;
        var gift = Ui.Image(bell.Node, "Gift", Ui.Center, Vector2.Zero, new Vector2(110, 110), Color.White);
        gift.Sprite = "Icons/gift.png";
        Ui.Text(card.Node, "Title", "DAILY REMINDERS?", Ui.TopCenter, new Vector2(0, 230), new Vector2(820, 100), 68, Palette.PanelText);
        Ui.Text(card.Node, "Message", "We'll tell you when new puzzles\nand gifts are waiting.", Ui.TopCenter, new Vector2(0, 360), new Vector2(800, 150), 46,
            Palette.PanelTextSoft);
        Ui.Button(card.Node, "AcceptButton", "YES!", Ui.BottomCenter, new Vector2(190, -110), new Vector2(320, 130), Palette.Green, notice.Accept, 60).IsDefault = true;
        Ui.Button(card.Node, "DeclineButton", "NO THANKS", Ui.BottomCenter, new Vector2(-190, -110), new Vector2(320, 130), Palette.NoticeDecline, notice.Decline, 50);
        // levelManager is still unset here; until the caller fills it, Accept raises Answered with
        // true but schedules nothing.
        return notice;
    }

    private static void RegisterOpener() =>
        DevOpen.Register("reminders", level =>
        {
            // The key goes first, so the level finds it unset when it is asked for the notice.
            Prefs.DeleteKey("zonkle.notificationsSet");
            level.ShowPushNotificationsNotice();
        });
}
