using System.Diagnostics;
using Tavrik.Engine.Platform;

namespace Tavrik.Services.Ads;

/// <summary>
/// Where the local ad network does its work and raises its events: off the game's main thread, after
/// a delay. Work posted with the same due time runs in the order it was posted.
/// </summary>
public interface IAdWorker
{
    void Post(TimeSpan delay, Action work);
}

/// <summary>One background thread that runs posted work when it falls due, in due-time then posting order.</summary>
public sealed class AdWorkerThread : IAdWorker, IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (long Due, long Seq)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private readonly Log? _log;
    private long _seq;
    private bool _stopped;

    public AdWorkerThread(Log? log = null)
    {
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "Local ad network" };
        _thread.Start();
    }

    /// <summary>The worker's thread (events of the network arrive on it).</summary>
    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Post(TimeSpan delay, Action work)
    {
        var due = _clock.Elapsed.Ticks + Math.Max(0, delay.Ticks);
        lock (_gate)
        {
            if (_stopped) return;
            _queue.Enqueue(work, (due, _seq++));
            Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (_queue.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - _clock.Elapsed.Ticks;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromTicks(wait));
                    }
                    else Monitor.Wait(_gate);
                }
                work = _queue.Dequeue();
            }
            try { work(); }
            catch (Exception e) { _log?.Error($"the local ad network's worker caught: {e}"); }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(TimeSpan.FromSeconds(1));
    }
}
