using System.Collections.Concurrent;

namespace Zonkle.Platform;

/// <summary>One background thread that runs the reminders' bus calls and program starts in order.</summary>
internal sealed class ReminderWorker : IDisposable
{
    private readonly BlockingCollection<Action> _jobs = new();
    private readonly object _gate = new();
    private int _pending;

    public ReminderWorker()
    {
        new Thread(Run) { IsBackground = true, Name = "reminders" }.Start();
    }

    public bool Busy
    {
        get { lock (_gate) return _pending > 0; }
    }

    public void Post(Action job)
    {
        lock (_gate) _pending++;
        try
        {
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            lock (_gate) _pending--; // disposed: the run is ending
        }
    }

    public bool WaitIdle(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        lock (_gate)
        {
            while (_pending > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    public void Dispose() => _jobs.CompleteAdding();

    private void Run()
    {
        foreach (var job in _jobs.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                // the worker's own boundary: a fault in one reminder job must not end the game
                Log.Error("A reminder job failed: " + e);
            }
            finally
            {
                lock (_gate)
                {
                    _pending--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
