/*
 * Plays the bonus gems, gift rooms, reward boxes and the daily, notification and rating screens
 * for the bot. PlayBonusLevel calls PlayBonus, and PlayPanel reaches PlayRewardScreen through the
 * panel steps, which hands rooms to PlayRoom. PlayBonus only queues a drag; Update runs StepSweep
 * ahead of the _wait countdown, so a drag is not held up by that pause. A true result claims the
 * frame even when nothing was tapped.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The bot's play of the screens between levels, through the pointer like a person.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>
    /// Window points of the current drag, filled by PlayBonus and taken one per call by StepSweep.
    /// </summary>
    private readonly Queue<Vector2> _sweep = new();
    private bool _sweepDown;
    private int _rooms;
    private NineBoxes? _lastRoom;
    private int _bonusSweeps;

    // one step of a finger drag over the bonus gems: press, glide, lift
    private bool StepSweep()
    {
        // The call after the last point lifts the pointer where it stands; with no drag under way,
        // false lets Update go on.
        if (_sweep.Count == 0)
        {
            if (!_sweepDown) return false;
            _sweepDown = false;
            Input.QueuePointerUp(Input.PointerPosition);
            _wait = 0.3f;
            return true;
        }
        var p = _sweep.Dequeue();
        // The pointer moves before the press is queued, so the drag starts on its first point.
        Input.DrivePointer(p);
        if (!_sweepDown)
        {
            _sweepDown = true;
            Input.QueuePointerDown(p);
        }
        return true;
    }

    private bool PlayBonus(LevelManager level)
    {
        var bonus = level.bonusManager;
        if (bonus == null) return false;
        if (bonus.Selectable)
        {
            // Waiting still returns true, which keeps the later level steps from acting on a bonus
            // level.
            if (GameTime.TimeSinceSceneLoad < 1.2f) return true;
            var cam = level.gameCamera ?? Camera.Main;
            var left = bonus.gems.Where(g => g.Node.ActiveInHierarchy && g.GetComponent<Collider>() is { Enabled: true }).ToList();
            if (cam == null || left.Count == 0) return true;
            // a person sweeps most of them in one stroke, lifts, and now and then comes back for the rest
            var order = NearestPath(left.Select(g => g.Node.Position).ToList());
            // Two sweeps of two thirds are followed by a full one. With 9 gems the first takes 6;
            // a single gem gives 1 * 2 / 3 = 0, which Max raises to 1.
            var take = _bonusSweeps++ % 3 == 2 ? order.Count : Math.Max(1, order.Count * 2 / 3);
            var from = (Vector2?)null;
            foreach (var world in order.Take(take))
            {
                var to = cam.WorldToScreenPoint(world);
                // Points at one and two thirds of the way keep the pointer from jumping between
                // gems, and each gem is queued twice so the pointer rests on it. Six gems make 2 +
                // 5 * 4 = 22 points.
                if (from is { } f)
                    for (var k = 1; k <= 2; k++) _sweep.Enqueue(Vector2.Lerp(f, to, k / 3f));
                _sweep.Enqueue(to);
                _sweep.Enqueue(to);
                from = to;
            }
            _wait = 0.2f;
            return true;
        }
        var five = level.claim5xButtonBonus;
        var no = level.noThanksButtonBonus;
        // Even counts take the 5x claim, odd ones decline. Count runs only after a tap, so a
        // button that is not ready yet is tried again with the same choice.
        var takeVideo = LevelsPlayed % 2 == 0;
        if (takeVideo && five is { Interactable: true } && five.Node.ActiveInHierarchy && TapUi(five.Node)) Count(level);
        else if (!takeVideo && no is { Interactable: true } && no.Node.ActiveInHierarchy && TapUi(no.Node)) Count(level);
        return true;
    }

    /// <summary>
    /// Greedy path from the highest point to the nearest one left each time. It empties the list it
    /// is given and needs at least one point, since First throws on none.
    /// </summary>
    private static List<Vector3> NearestPath(List<Vector3> points)
    {
        var path = new List<Vector3>();
        var current = points.OrderByDescending(p => p.Y).First();
        while (points.Count > 0)
        {
            var next = points.OrderBy(p => Vector3.DistanceSquared(p, current)).First();
            points.Remove(next);
            path.Add(next);
            current = next;
        }
        return path;
    }

    private bool PlayRewardScreen(GameScreen top)
    {
        switch (top)
        {
            case NineBoxes room:
                PlayRoom(room);
                return true;
            case FillBoxManager box:
                if (Live(box.continueButton)) TapUi(box.continueButton!.Node);
                else if (box.Revealed && LevelsPlayed % 2 == 0 && Live(box.getItButton)) TapUi(box.getItButton!.Node);
                else if (box.Revealed && Live(box.loseItButton)) TapUi(box.loseItButton!.Node);
                _wait = 0.4f;
                return true;
            case DailyRewardManager daily:
                var claim = daily.dailyRewardItems.Select(i => i.claimButton).FirstOrDefault(b => b is { ActiveInHierarchy: true });
                if (claim != null && daily._rewardClaimed == false) TapUi(claim);
                else TapButtonUnder(daily.Node, "CloseButton");
                _wait = 0.5f;
                return true;
            case PushNotificationNotice notice:
                TapButtonUnder(notice.panel ?? notice.Node, LevelsPlayed % 2 == 0 ? "AcceptButton" : "DeclineButton");
                _wait = 0.5f;
                return true;
            case RateReviewManager rate:
                TapButtonUnder(rate.Node, LevelsPlayed % 3 == 0 ? "RateButton" : "CloseButton");
                _wait = 0.5f;
                return true;
        }
        // False sends PlayPanel on to its general continue or close buttons.
        return false;
    }

    private void PlayRoom(NineBoxes room)
    {
        if (room.IsLeaving) return;
        // This method runs many times for one room, so a room is counted only when the instance
        // changes.
        if (room != _lastRoom)
        {
            _lastRoom = room;
            _rooms++;
        }
        if (Live(room.nextLevelButton))
        {
            TapUi(room.nextLevelButton!.Node);
            _wait = 0.5f;
            return;
        }
        // In even rooms keys are bought until _maxKeys reaches 9, then the offer is declined. If
        // no button is ready, it returns without a pause and tries again.
        if (Live(room.get3keysButton) && !room.HasKey())
        {
            // every other room buys three more keys
            if (_rooms % 2 == 0 && room._maxKeys < 9) TapUi(room.get3keysButton!.Node);
            else if (Live(room.noThanksButton)) TapUi(room.noThanksButton!.Node);
            else return;
            _wait = 0.5f;
            return;
        }
        if (!room.HasKey()) return;
        var cam = room.roomCamera ?? Camera.Main;
        var box = room.giftBoxes.FirstOrDefault(b => b.Node.ActiveInHierarchy && !b.Opened && b.GetComponent<Collider>() is { Enabled: true });
        if (box == null || cam == null) return;
        var collider = box.GetComponent<Collider>()!;
        var centre = box.Node.Position + new Vector3(0, 0.9f, 0);
        var screen = cam.WorldToScreenPoint(centre);
        // The tap goes out only if the ray meets this box first; otherwise nothing is tapped and a
        // later frame tries again.
        if (!Physics.Raycast(cam.ScreenPointToRay(screen), out var hit) || hit.Collider != collider) return;
        Tap(screen);
        _wait = 0.35f;
    }

    /// <summary>
    /// The scale test holds the tap back until the button is shown at nearly full size.
    /// </summary>
    private static bool Live(UiButton? b) => b != null && b.Interactable && b.Node.ActiveInHierarchy && b.Node.LocalScale.X > 0.95f;
}
