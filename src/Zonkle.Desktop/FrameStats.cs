using System.Diagnostics;

namespace Zonkle.Desktop;

/// <summary>
/// Frame-time figures for runs with a frame count, printed as "bench:" lines that the frame
/// benchmark reads: the median frame, start-up, level changes, the phases of a level (the
/// selection, the hits, the decoys' burst just after the figure is found) and the opening of a
/// screen asked for with --open.
/// </summary>
internal sealed class FrameStats(int warmUp)
{
    // frames after a new scene, a find or an opened screen in which its cost shows
    private const int FramesAfterLoad = 20, FramesOfBurst = 60, FramesOfOpening = 20;

    /// <summary>Where a level is in the frame just drawn.</summary>
    public enum Phase { Other, Selecting, Hitting }

    // every frame counts in these, so they keep counts, not lists: a long run's figures take no more memory
    private readonly FrameTimes _work = new(), _frame = new();
    private readonly FrameTimes _selecting = new(), _hitting = new(), _afterOpening = new();
    // one entry a level or a find
    private readonly List<double> _levelChangeWorst = new();
    private readonly List<double> _burstWorst = new();
    private int _workCount, _frameCount;
    private double _lastWork, _lastFrame, _previousFrame;
    private readonly DateTime _launch = Process.GetCurrentProcess().StartTime;
    private TimeSpan _cpuAtWarmUp, _cpuAfterOpening;
    private double _firstFrameMs, _firstBoardMs, _openingWorst;
    private int _draws, _drawsAfterOpening, _scenes, _sinceLoad = int.MaxValue, _sinceFind = int.MaxValue, _sinceOpening = -1;
    private object? _scene;
    private Phase _phase;

    public void AddWork(double ms)
    {
        // the warm-up frames are left out, unless the run is no longer than them: then its last frame stands
        if (++_workCount > warmUp) _work.Add(ms);
        _lastWork = ms;
    }

    public void AddFrame(double ms, int draws, object? scene, bool boardDrawn, Phase phase = Phase.Other, bool opened = false)
    {
        _previousFrame = _lastFrame;
        _lastFrame = ms;
        if (++_frameCount > warmUp) _frame.Add(ms);
        _draws = draws;
        if (_frameCount == 1) _firstFrameMs = (DateTime.Now - _launch).TotalMilliseconds;
        if (_firstBoardMs == 0 && boardDrawn) _firstBoardMs = (DateTime.Now - _launch).TotalMilliseconds;
        if (_frameCount == warmUp) _cpuAtWarmUp = Process.GetCurrentProcess().TotalProcessorTime;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            // the first two scenes are start-up (loading, first level); later ones are level changes
            if (++_scenes > 2)
            {
                _sinceLoad = 0;
                _levelChangeWorst.Add(0);
            }
        }
        if (_sinceLoad < FramesAfterLoad)
        {
            // the frame before the new scene showed did the loading: count it too
            var worst = Math.Max(ms, _sinceLoad == 0 && _frameCount > 1 ? _previousFrame : 0);
            _levelChangeWorst[^1] = Math.Max(_levelChangeWorst[^1], worst);
            _sinceLoad++;
        }
        Phases(ms, phase);
        Opening(ms, draws, opened);
    }

    private void Phases(double ms, Phase phase)
    {
        var warm = _frameCount > warmUp;
        if (phase == Phase.Hitting && _phase == Phase.Selecting)
        {
            // the figure was found in this frame: the decoys burst away over the next second
            _sinceFind = 0;
            _burstWorst.Add(0);
        }
        _phase = phase;
        if (_sinceFind < FramesOfBurst)
        {
            _burstWorst[^1] = Math.Max(_burstWorst[^1], ms);
            _sinceFind++;
        }
        // steady frames only: the second after a find and a level's first frames are counted apart
        if (!warm || _sinceLoad < FramesAfterLoad) return;
        if (phase == Phase.Selecting) _selecting.Add(ms);
        else if (phase == Phase.Hitting && _sinceFind >= FramesOfBurst) _hitting.Add(ms);
    }

    private void Opening(double ms, int draws, bool opened)
    {
        if (!opened) return;
        if (_sinceOpening < 0) _sinceOpening = 0;
        if (_sinceOpening < FramesOfOpening)
        {
            // the frame that opened the screen, and the next ones while it builds up
            _openingWorst = Math.Max(_openingWorst, ms);
            if (++_sinceOpening == FramesOfOpening) _cpuAfterOpening = Process.GetCurrentProcess().TotalProcessorTime;
            return;
        }
        _afterOpening.Add(ms);
        _drawsAfterOpening = draws;
    }

    public string Summary()
    {
        var work = Steady(_work, _workCount, _lastWork);
        var frame = Steady(_frame, _frameCount, _lastFrame);
        using var self = Process.GetCurrentProcess();
        var mb = self.WorkingSet64 / (1024.0 * 1024.0);
        var cpu = _frameCount > warmUp ? (self.TotalProcessorTime - _cpuAtWarmUp).TotalMilliseconds / (_frameCount - warmUp) : 0;
        var text = FormattableString.Invariant(
            $"frames {_workCount}: work median {work.Median:F2} ms, worst {work.Max:F2} ms; frame median {frame.Median:F2} ms, worst {frame.Max:F2} ms (after {Math.Min(warmUp, _workCount)} warm-up frames); resident {mb:F0} MB");
        text += FormattableString.Invariant(
            $"\nbench: frame median {frame.Median:F2} ms; cpu {cpu:F2} ms/frame; mesh draws {_draws}; first frame {_firstFrameMs:F0} ms; first board frame {_firstBoardMs:F0} ms");
        if (_levelChangeWorst.Count > 0)
            text += FormattableString.Invariant(
                $"\nbench: level changes {_levelChangeWorst.Count}: worst frame median {Median(_levelChangeWorst):F2} ms, max {Max(_levelChangeWorst):F2} ms");
        if (_selecting.Count > 0 && _hitting.Count > 0)
            text += FormattableString.Invariant(
                $"\nbench: phases: selecting median {_selecting.Median():F2} ms, hitting median {_hitting.Median():F2} ms; bursts {_burstWorst.Count}: worst frame median {Median(_burstWorst):F2} ms, max {Max(_burstWorst):F2} ms");
        if (_afterOpening.Count > 0)
        {
            var opened = (self.TotalProcessorTime - _cpuAfterOpening).TotalMilliseconds / _afterOpening.Count;
            text += FormattableString.Invariant(
                $"\nbench: opened screen: opening worst frame {_openingWorst:F2} ms; then frame median {_afterOpening.Median():F2} ms; cpu {opened:F2} ms/frame; mesh draws {_drawsAfterOpening}");
        }
        return text;
    }

    // the frames after warm-up; a run no longer than the warm-up is its last frame
    private static (double Median, double Max) Steady(FrameTimes afterWarmUp, int count, double last) =>
        afterWarmUp.Count > 0 || count == 0 ? (afterWarmUp.Median(), afterWarmUp.Max) : (last, last);

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static double Max(List<double> v) => v.Count == 0 ? 0 : v.Max();
}
